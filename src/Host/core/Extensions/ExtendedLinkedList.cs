// Search of a linked list by predicate.
using System.Collections.Generic;

namespace QX.Extensions;

public static class ExtendedLinkedList
{
    /// <summary>The first node whose value satisfies <paramref name="predicate"/>; the walk stops if it comes round.</summary>
    public static LinkedListNode<T>? Find<T>(this LinkedList<T>? list, Predicate<T>? predicate)
    {
        if (list is null || predicate is null) return null;
        var first = list.First;
        var node = first;
        while (node is not null)
        {
            if (predicate(node.Value)) return node;
            node = node.Next;
            if (ReferenceEquals(node, first)) break;
        }
        return null;
    }
}

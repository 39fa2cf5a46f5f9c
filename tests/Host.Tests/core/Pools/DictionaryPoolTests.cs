// The dictionary pool: last in, first out, empty on return, null ignored.

namespace Host.Tests.Core.Pools;

/// <summary>
/// Checks the static dictionary pool, which has separate storage for each pair of key and value
/// types. The private K keeps these pools apart from those used elsewhere, and the two tests use
/// different pairs, so neither sees the other's dictionaries.
/// </summary>
public class DictionaryPoolTests
{
    private sealed class K { }

    [Fact]
    public void Push_of_null_is_ignored_and_an_empty_pool_makes_a_new_dictionary()
    {
        DictionaryPool<K, int>.Push(null);
        Assert.Equal(0, DictionaryPool<K, int>.FreeCount);
        var made = DictionaryPool<K, int>.Pop();
        Assert.Empty(made);
    }

    [Fact]
    public void Dictionaries_come_back_last_in_first_out_and_empty()
    {
        // Pushed with an entry inside, so finding it empty later proves that the pool clears it.
        var first = new Dictionary<string, K> { ["a"] = new K() };
        var second = new Dictionary<string, K>();
        DictionaryPool<string, K>.Push(first);
        DictionaryPool<string, K>.Push(second);

        Assert.Same(second, DictionaryPool<string, K>.Pop());
        var back = DictionaryPool<string, K>.Pop();
        Assert.Same(first, back);
        Assert.Empty(back);
    }
}

// Rich text whose links answer clicks: a click on the characters of an <a href=NAME>...</a> link raises the link's
// name and its place among the text's links.
namespace Engine;

public class InlineText : Text, IPointerClickHandler
{
    private readonly List<TextLink> _links = new();

    /// <summary>Raised with the link's name and id (its place among the text's links, from 0) when a link is clicked.</summary>
    public event Action<string, int>? HrefClicked;

    /// <summary>The links of the text as last built.</summary>
    public IReadOnlyList<TextLink> Links => _links;

    private protected override List<TextLink>? LinkSink => _links;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (LinkAt(eventData.position, eventData.pressEventCamera) is { } link) HrefClicked?.Invoke(link.Name, link.Id);
    }

    /// <summary>The link drawn under a screen point, if any.</summary>
    public TextLink? LinkAt(Vector2 screenPoint, Camera? camera)
    {
        if (_links.Count == 0) return null;
        if (!RectNodeUtility.ScreenPointToLocalPointInRectangle(RectNode, screenPoint, camera, out var local)) return null;
        var stream = Stream;
        foreach (var link in _links)
        {
            for (int c = link.FirstCharacter; c < link.FirstCharacter + link.CharacterCount; c++)
            {
                int v = c * 6;
                if (v + 4 >= stream.Count) break;
                var a = stream[v].position;
                var b = stream[v + 2].position;
                var d = stream[v + 4].position;
                float x0 = MathF.Min(MathF.Min(a.x, b.x), d.x), x1 = MathF.Max(MathF.Max(a.x, b.x), d.x);
                float y0 = MathF.Min(a.y, b.y), y1 = MathF.Max(a.y, b.y);
                if (local.x >= x0 && local.x <= x1 && local.y >= y0 && local.y <= y1) return link;
            }
        }
        return null;
    }
}

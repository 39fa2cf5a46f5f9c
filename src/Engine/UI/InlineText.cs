// Rich text whose links answer clicks: a click on the characters of an <a href=NAME>...</a> link raises the link's
// name and its place among the text's links, to the event's listeners and to a listener kept with the text's
// stored data (a component and the name of its method), as content places one.
using System.Reflection;

namespace Engine;

public class InlineText : Text, IPointerClickHandler
{
    private readonly List<TextLink> _links = new();

    /// <summary>Raised with the link's name and id (its place among the text's links, from 0) when a link is clicked.</summary>
    public event Action<string, int>? HrefClicked;

    /// <summary>A stored listener: this component's method named <see cref="HrefMethod"/>, taking the name and the id.</summary>
    public Component? HrefTarget;

    public string HrefMethod = string.Empty;

    /// <summary>The links of the text as last built.</summary>
    public IReadOnlyList<TextLink> Links => _links;

    private protected override List<TextLink>? LinkSink => _links;

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (LinkAt(eventData.position, eventData.pressEventCamera) is not { } link) return;
        HrefClicked?.Invoke(link.Name, link.Id);
        CallStoredListener(link);
    }

    private void CallStoredListener(TextLink link)
    {
        if (HrefTarget is not { IsAlive: true } target || string.IsNullOrEmpty(HrefMethod)) return;
        var method = target.GetType().GetMethod(HrefMethod, BindingFlags.Public | BindingFlags.Instance, [typeof(string), typeof(int)]);
        if (method is null)
        {
            EngineLog.Warning($"InlineText \"{Name}\": {target.GetType().Name} has no method {HrefMethod}(string, int) for its link clicks");
            return;
        }
        try { method.Invoke(target, [link.Name, link.Id]); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null) { EngineLog.Exception(ex.InnerException); }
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

// A test component that logs clicks on the links of the inline rich-text component on its object.
using Engine;

public class ClickTest : Behaviour
{
    public InlineText? _text;

    protected override void Awake() => _text = GetComponent<InlineText>();

    protected override void OnEnable() { }

    protected override void OnDisable() { }

    /// <summary>The handler of the text's link clicks: the link's name and id.</summary>
    public void OnHrefClick(string hrefName, int id) => EngineLog.Log("点击了 " + hrefName + "  id:" + id.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

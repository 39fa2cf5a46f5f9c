// A test component that fills a chat view: each send makes copies of a chat item showing the typed text.
using Engine;

public class ChatTest : Behaviour
{
    public SceneObject? _PreChatItem;
    public Node? _ChatParent;
    public SceneObject? _ViewContent;
    /// <summary>The input the text is taken from: an input field shows what was typed in its text widget.</summary>
    public Text? _InputText;
    public int testcnt;

    public void OnClickSend()
    {
        string text = _InputText?.Content ?? string.Empty;
        if (text.Length == 0 || _PreChatItem is null) return;
        for (int i = 0; i < testcnt; i++)
        {
            var item = EngineObject.Instantiate(_PreChatItem, _ChatParent, worldPositionStays: true);
            if (item.GetComponentInChildren<InlineText>(includeInactive: true) is { } inline) inline.Content = text;
        }
    }
}

// The items of the scroll-view demo screens: each shows its index in the text of its child "Text".
using Engine;

namespace quelmgame;

public class ScrollViewItem : ScrollViewBaseItem
{
    public Text? text;

    protected override void Awake()
    {
        base.Awake();
        text = Node.Find("Text")?.SceneObject.GetComponent<Text>();
    }

    public override void UpdateData(int index)
    {
        if (text is { IsAlive: true } t) t.Content = IndexNames.Of(index);
    }
}

/// <summary>The large demo item; it has a model slot that shows nothing yet.</summary>
public class ScrollViewItem4 : ScrollViewItem
{
    public void ChangeModel(string modelName)
    {
    }
}

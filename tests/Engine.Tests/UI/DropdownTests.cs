// Drop-down lists: options are appended in order, and a clone keeps its own copy of them.

namespace Engine.Tests.UI;

public sealed class DropdownTests : UITestBase
{
    [Fact]
    public void Options_are_appended_in_order_and_cloned_apart()
    {
        var template = SceneObject.CreateTemplate("List");
        var dropdown = template.AddComponent<Dropdown>();
        dropdown.AddOptions(new List<string> { "一", "two" });
        dropdown.AddOptions(new List<string> { "three" });

        // The clone is made once three options exist, so it must start with those.
        var clone = EngineObject.Instantiate(template).GetComponent<Dropdown>()!;
        // Added to the clone only: if the two shared one list, "four" would show up in the
        // template's options as well.
        clone.AddOptions(new List<string> { "four" });

        Assert.Equal(new[] { "一", "two", "three" }, dropdown.Options.Select(o => o.text));
        Assert.Equal(new[] { "一", "two", "three", "four" }, clone.Options.Select(o => o.text));
        // A missing list is refused with an exception, not treated as empty.
        Assert.Throws<ArgumentNullException>(() => dropdown.AddOptions(null!));
    }
}

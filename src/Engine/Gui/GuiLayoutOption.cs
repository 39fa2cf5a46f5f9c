// Options of automatic-layout elements: fixed or minimum sizes and whether they take the room their group offers.
namespace Engine;

public readonly struct GuiLayoutOption
{
    internal enum Kind : byte
    {
        Width,
        Height,
        MinWidth,
        MinHeight,
        ExpandWidth,
        ExpandHeight,
    }

    internal GuiLayoutOption(Kind type, float value)
    {
        Type = type;
        Value = value;
    }

    internal Kind Type { get; }
    internal float Value { get; }
}

/// <summary>What a control listed by <see cref="Gui.Controls"/> is.</summary>
public enum GuiControlKind : byte
{
    Label,
    Button,
    Toggle,
    Box,
    Window,
    WindowTitle,
    ScrollView,
    ScrollThumb,
    ScrollTrack,
    Texture,
    Group,
}

/// <summary>A control of the last GUI pass as it was drawn: its place on the screen (top-left origin, pixels).</summary>
public readonly record struct GuiControlInfo(GuiControlKind Kind, string Text, Rect Rect, Rect Visible, GuiControlState State, int Id);

// The small display widgets: the two character filters, the typewriter reveal, the name plate that follows a
// character, and the raw image's material switch.
using Engine;

namespace Host.Tests.UI.Widgets;

/// <summary>
/// Checks small display widgets by feeding them characters, time steps or a moving target and
/// reading what they show. The filter tests call the validation functions directly and then type
/// through a focused field, which also covers the hook between filter and field. The typewriter and
/// name plate tests depend on frames: the text grows and the plate moves when a frame runs, not
/// when the setter is called. Both also check what happens when the content or the target changes
/// halfway.
/// </summary>
public sealed class SmallWidgetTests : UIWorld
{
    [Theory]
    [InlineData('\u0041', true, true)]
    [InlineData('\u4E2D', true, true)]
    [InlineData('\uFF0C', true, false)]
    [InlineData('\u2014', true, false)]
    [InlineData('\uFF41', false, false)]
    [InlineData('\uFF5E', false, false)]
    [InlineData('\u20AC', false, false)]
    [InlineData('\u007F', false, false)]
    [InlineData('\uD83D', false, false)]
    [InlineData('a', true, true)]
    [InlineData('1', true, true)]
    [InlineData('_', true, false)]
    [InlineData(' ', true, false)]
    [InlineData('\u2F02', true, true)]
    [InlineData('\u9FA6', false, false)]
    public void The_filters_take_their_character_ranges(char ch, bool chat, bool name)
    {
        var field = NewObject("field").AddComponent<InputField>();
        var chatFilter = field.SceneObject.AddComponent<UIQxInputField>();
        // A filter returns the character to accept it and '\0' to refuse it. The name filter is
        // the stricter one: the underscore, the space and the wide comma pass in chat but not in a
        // name.
        Assert.Equal(chat ? ch : '\0', chatFilter.ValidateCallback("", 0, ch));
        var nameField = NewObject("name").AddComponent<InputField>();
        var nameFilter = nameField.SceneObject.AddComponent<UIQxNameInputField>();
        Assert.Equal(name ? ch : '\0', nameFilter.NameValidateCallback("", 0, ch));
        // The name filter connects itself to the field on being added, so typed text goes through
        // it without further setup.
        Assert.NotNull(nameField.ValidateInputHook);

        // While the field validates on its own, both refuse everything, digits too.
        field.CharacterValidationMode = InputField.CharacterValidation.Integer;
        nameField.CharacterValidationMode = InputField.CharacterValidation.Integer;
        // A digit is a telling choice, because '1' passes both filters in the cases above; the
        // refusal must come from the field's mode.
        Assert.Equal('\0', chatFilter.ValidateCallback("", 0, '7'));
        Assert.Equal('\0', nameFilter.NameValidateCallback("", 0, '7'));
    }

    [Fact]
    public void A_name_typed_into_a_filtered_field_keeps_only_the_allowed_characters()
    {
        var canvas = OverlayCanvas();
        var field = Widget<InputField>("name", canvas.Node, Vector2.Zero, new Vector2(300, 50));
        field.TextComponent = Widget<Text>("Text", field.Node, Vector2.Zero, new Vector2(280, 40));
        field.SceneObject.AddComponent<UIQxNameInputField>();
        field.CharacterLimit = 6;
        MoveTo(Centre);
        // The click gives the field the focus, without which the typed characters would have
        // nowhere to go.
        Pointer.ClickMouse();
        Frame();
        Pointer.Typed = "侠_客 Li！7890";
        Frame();
        // The underscore, the space and the wide exclamation mark are dropped, leaving eight
        // characters, and the limit cuts those to six. Refused characters do not use up the limit.
        Assert.Equal("侠客Li78", field.Text);
    }

    [Fact]
    public void The_typewriter_reveals_one_character_per_interval_and_calls_back_in_the_frame_the_last_shows()
    {
        var text = NewObject("welcome").AddComponent<Text>();
        text.Content = "abc";
        var tw = text.SceneObject.AddComponent<TypewriterEffect>();
        var shown = new List<string>();
        int words = 0, done = 0;
        tw.SetWordCallBack(() => words++);
        // Stores the text as it stands inside the callback, which proves that the last character
        // is already visible by then.
        tw.SetFinishCallBack(() => { done++; shown.Add("done:" + text.Content); });
        // Adding the component takes over the existing text and blanks it at once, before any
        // frame.
        Assert.Equal("", text.Content);
        for (int i = 0; i < 4; i++)
        {
            Frame(0.2f);
            shown.Add(text.Content);
        }
        // Five entries from four frames: the finish callback adds its own during the third, ahead
        // of the entry made after that frame.
        Assert.Equal(["a", "ab", "done:abc", "abc", "abc"], shown);
        Assert.Equal((3, 1), (words, done));
        Assert.False(tw.isActive);

        // A shorter text set while further along finishes at the next step instead of failing.
        tw.PlayParam("abcdef");
        Frame(0.2f);
        Frame(0.2f);
        Frame(0.2f);
        // Three characters have been revealed, so the position is already past the end of the
        // two-character text.
        tw.SetText("xy");
        Assert.Equal("", text.Content);
        Frame(0.2f);
        Assert.Equal(("xy", 2), (text.Content, done));

        tw.UnloadFunction();
        tw.ResetToBegin();
        tw.PlayParam("z");
        Frame(0.2f);
        // Three words from "abc", three from "abcdef" and one from the step that finished "xy"
        // make seven; playing "z" adds none.
        Assert.Equal((7, 2), (words, done)); // neither callback runs once unloaded
    }

    [Fact]
    public void The_name_plate_follows_its_target_faces_the_main_camera_and_waits_without_one()
    {
        var hero = NewObject("hero");
        hero.Node.Position = new Vector3(2, 0, 5);
        var plate = NewObject("plate").AddComponent<HeadInfoControl>();
        plate.Init(hero, 1.8f);
        Frame();
        // Without a main camera the plate still takes the hero's position plus the 1.8 height;
        // turning is what has to wait.
        Assert.Equal(new Vector3(2, 1.8f, 5), plate.Node.Position);
        Assert.Equal(Vector3.One, plate.Node.LocalScale);

        var cam = NewObject("Main Camera").AddComponent<Camera>();
        cam.SceneObject.Tag = Camera.MainCameraTag;
        cam.Node.Rotation = Quaternion.Euler(20, 30, 0);
        Game.Client.Instance.MainCamera = cam;
        hero.Node.Position = new Vector3(-1, 0, 4);
        Frame();
        Assert.Equal(new Vector3(-1, 1.8f, 4), plate.Node.Position);
        // Compared as an angle with a small tolerance, since rotations that look the same may
        // differ in their last digits.
        Assert.True(Quaternion.Angle(cam.Node.Rotation, plate.Node.Rotation) < 0.01f);

        plate.Reset();
        Assert.Equal(Vector3.Zero, plate.Node.LocalScale);
        Frame();
        // The reset hides the plate by its zero scale, and a later frame must not bring it back;
        // only another Init does.
        Assert.Equal(Vector3.Zero, plate.Node.LocalScale);
        plate.Init(hero, 1);
        // The target disappears while the plate is still following it, and the next frame must get
        // through that without an exception.
        EngineObject.DestroyImmediate(hero);
        Frame();
        Assert.False(Log.Has(LogKind.Exception, ""));
    }

    [Fact]
    public void The_material_switch_sets_the_start_time_of_a_material_that_has_one()
    {
        // Advances the clock to 3 × 0.5 = 1.5 s, so the start time written later differs from the
        // property's default of 0.
        Player.Run(3, 0.5f);
        var image = NewObject("portrait").AddComponent<RawImage>();
        var shader = Shader.FromSource("Test/StartTime", "#pragma property _StartTime float 0\n#ifdef VERTEX\nvoid main(){}\n#endif\n#ifdef FRAGMENT\nvoid main(){}\n#endif\n");
        var gray = new Material(shader) { Name = "gray" };
        var normal = new Material(Shader.Find("UI/Default")) { Name = "normal" };
        var mb = image.SceneObject.AddComponent<MatBehaviour>();
        // The order matters: Gray uses entry 0 and Normal entry 1.
        mb.mats = [gray, normal];
        mb.Gray();
        Assert.Same(gray, image.Material);
        Assert.Equal(1.5f, gray.GetFloat("_StartTime"), 3);
        mb.Normal();
        Assert.Same(normal, image.Material);
        // The index is not limited to the list, so 2 is past the end of the two materials and the
        // exception reaches the caller.
        Assert.Throws<IndexOutOfRangeException>(() => mb.EnableMat(2));
    }
}

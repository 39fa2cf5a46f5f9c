// The frame-rate and Lua memory overlay at the bottom left of the screen, coloured by the last reading.
using System.Collections;
using System.Globalization;
using System.Text;
using Engine;

public class ShowFPS : Behaviour
{
    public bool updateColor = true;
    public float frequency = 0.3f;
    private float accum;
    private int frames;
    private Color color = Color.White;
    private string sFPS = string.Empty;
    private GuiStyle? style;
    private readonly StringBuilder _luaMemory = new();

    /// <summary>The text of the last reading.</summary>
    public string Reading => sFPS;

    /// <summary>The colour of the last reading.</summary>
    public Color ReadingColor => color;

    protected override void Start() => StartRoutine(FPS());

    protected override void Update()
    {
        // The rate of real time: a paused game (time scale 0) still reads its frame rate, and a frame of no time
        // counts for nothing, so a reading never becomes NaN.
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        accum += 1f / dt;
        frames++;
    }

    private IEnumerator FPS()
    {
        while (true)
        {
            float fps = frames > 0 ? accum / frames : 0f;
            sFPS = fps.ToString("f1", CultureInfo.InvariantCulture);
            color = fps >= 20 ? Color.Green : fps > 10 ? Color.Yellow : Color.Red;
            accum = 0;
            frames = 0;
            yield return new WaitForSeconds(frequency);
        }
    }

    protected override void OnGUI()
    {
        if (style is null)
        {
            style = new GuiStyle(Gui.Skin.Label) { Alignment = TextAnchor.LowerLeft, FontSize = 16 };
            style.Normal.TextColor = Color.White;
        }
        Gui.Color = updateColor ? color : Color.White;
        float h = Screen.Height;
        Gui.Label(new Rect(60, h - 50, 120, 50), sFPS + " FPS", style);
        _luaMemory.Clear();
        // Read without making a state: an overlay drawn during a restart must not start the new state early.
        if (LuaVM.Instance is { IsAlive: true } vm && vm.HeldState is { IsDisposed: false } state)
            _luaMemory.Append((state.MemoryKB / 1024).ToString("#0.00", CultureInfo.InvariantCulture));
        _luaMemory.Append("MB");
        Gui.Label(new Rect(150, h - 50, 250, 50), _luaMemory.ToString(), style);
    }
}

// Material properties: typed values, the shader's declared defaults, texture scale and offset, independent copies.
namespace Engine.Tests.Rendering;

/// <summary>
/// Every test builds its materials from shaders looked up by name, so the expected defaults (white
/// colour, queue 2000) belong to those shaders and change with their declarations.
/// </summary>
public class MaterialTests : EngineTestBase
{
    [Fact]
    public void TypedPropertiesFallBackToTheShadersDefaults()
    {
        var m = new Material(Shader.Find("Unlit/Texture"));
        Assert.Equal("Unlit/Texture", m.Name);
        Assert.Equal(Color.White, m.Color); // declared "_Color color 1 1 1 1"
        // A fresh material already has what its shader declares. _Glow is neither declared nor
        // set, so HasProperty is false, yet GetFloat gives 0 instead of throwing.
        Assert.True(m.HasProperty("_MainTex"));
        Assert.False(m.HasProperty("_Glow"));
        Assert.Equal(0f, m.GetFloat("_Glow"));

        m.SetFloat("_Glow", 2.5f);
        m.SetInt("_Steps", 3);
        m.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        m.SetColor("_Color", new Color(1, 0, 0, 0.5f));
        var tex = new Texture2D(2, 2);
        m.MainTexture = tex;
        Assert.True(m.HasProperty("_Glow"));
        Assert.Equal(2.5f, m.GetFloat("_Glow"));
        Assert.Equal(3, m.GetInt("_Steps"));
        Assert.Equal(new Vector4(1, 2, 3, 4), m.GetVector("_Wind"));
        Assert.Equal(new Color(1, 0, 0, 0.5f), m.Color);
        Assert.Same(tex, m.GetTexture("_MainTex"));
        // A texture name that was never set reads as null, the counterpart of the 0 for an unknown
        // float.
        Assert.Null(m.GetTexture("_Other"));
    }

    [Fact]
    public void TextureScaleAndOffsetAreTheNameSTVector()
    {
        var m = new Material(Shader.Find("Unlit/Texture"));
        Assert.Equal((Vector2.One, Vector2.Zero), (m.MainTextureScale, m.MainTextureOffset));
        m.MainTextureScale = new Vector2(2, 3);
        m.MainTextureOffset = new Vector2(0.5f, 0.25f);
        Assert.Equal(new Vector2(2, 3), m.GetTextureScale("_MainTex"));
        // The vector packs scale in x and y and offset in z and w: (4, 5, 0.1, 0.2) reads back as
        // scale (4, 5) and offset (0.1, 0.2). Writing it replaces the values set through the
        // properties above.
        m.SetVector("_MainTex_ST", new Vector4(4, 5, 0.1f, 0.2f));
        Assert.Equal((new Vector2(4, 5), new Vector2(0.1f, 0.2f)), (m.MainTextureScale, m.MainTextureOffset));
        var tex = new Texture2D(2, 2);
        m.MainTexture = tex; // a new texture keeps the scale and offset
        Assert.Equal(new Vector2(4, 5), m.MainTextureScale);
        Assert.Same(tex, m.MainTexture);
    }

    [Fact]
    public void ACopyHasTheValuesAndChangesAlone()
    {
        var m = new Material(Shader.Find("Standard")) { Name = "rock", RenderQueue = 2450 };
        m.SetFloat("_Glow", 1);
        var copy = new Material(m);
        Assert.Equal(("rock", 2450, 1f), (copy.Name, copy.RenderQueue, copy.GetFloat("_Glow")));
        // Writes to the copy must not reach the source. One name exists in both and one is new, so
        // a shared property table would show up either as _Glow 9 or as an extra _Extra on m.
        copy.SetFloat("_Glow", 9);
        copy.SetFloat("_Extra", 1);
        Assert.Equal(1f, m.GetFloat("_Glow"));
        Assert.False(m.HasProperty("_Extra"));
        // A queue of -1 drops the material's own value of 2450.
        m.RenderQueue = -1;
        Assert.Equal(2000, m.RenderQueue); // back to the shader's queue
    }

    /// <summary>
    /// Each name selects one case of the switch below. A name without a case would leave Version as
    /// it was and fail the test at NotEqual.
    /// </summary>
    public static TheoryData<string> Changes => new() { "shader", "queue", "float", "colour", "texture", "scale", "copy" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void EveryChangeMarksTheMaterialChanged(string change)
    {
        var m = new Material(Shader.Find("Unlit/Texture"));
        int before = m.Version;
        switch (change)
        {
            case "shader": m.Shader = Shader.Find("UI/Default"); break;
            case "queue": m.RenderQueue = 3100; break;
            case "float": m.SetFloat("_Glow", 1); break;
            case "colour": m.Color = Color.Red; break;
            case "texture": m.MainTexture = new Texture2D(2, 2); break;
            case "scale": m.MainTextureScale = new Vector2(2, 2); break;
            case "copy": m.CopyPropertiesFromMaterial(new Material(Shader.Find("Standard"))); break;
        }
        // Compared for inequality only, so a change may raise the version by more than one step.
        Assert.NotEqual(before, m.Version);

        // Setting what is already there is no change.
        int after = m.Version;
        m.Shader = m.Shader;
        // After the "queue" case the material already holds 3100, so 3100 is written again. In the
        // other cases no queue was set on it, so -1 repeats the state it is in.
        m.RenderQueue = m.RenderQueue == 3100 ? 3100 : -1;
        Assert.Equal(after, m.Version);
    }
}

// Materials: a shader and typed property values (colours, floats, vectors, textures) sent as uniforms at draw time.

namespace Engine;

public sealed partial class Material : EngineObject
{
    internal struct Entry
    {
        public int Id;
        public ShaderPropertyType Type;
        public Vector4 Value;
        public Texture? Texture;
    }

    // Few properties per material: a flat list beats a dictionary and iterates without allocating.
    internal Entry[] Entries = new Entry[8];
    internal int EntryCount;

    private Shader? _shader;
    private int _renderQueue = -1;

    internal static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    internal static readonly int ColorId = Shader.PropertyToID("_Color");

    public Material(Shader? shader)
    {
        _shader = shader;
        Name = shader?.Name ?? "";
    }

    /// <summary>A copy with the same shader and property values.</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        Name = source.Name;
        CopyPropertiesFromMaterial(source);
        _renderQueue = source._renderQueue;
    }

    public Shader? Shader
    {
        get => _shader;
        set
        {
            if (ReferenceEquals(_shader, value)) return;
            _shader = value;
            Version++;
        }
    }

    /// <summary>The shader that actually draws: this material's, or the plain fallback when it is missing or broken.</summary>
    internal Shader EffectiveShader => _shader is { IsAlive: true, CompileFailed: false } s ? s : BuiltinShaders.Fallback;

    /// <summary>The shader's queue unless set here (-1 goes back to the shader's).</summary>
    public int RenderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : _shader?.RenderQueue ?? 2000;
        set
        {
            if (_renderQueue == value) return;
            _renderQueue = value;
            Version++;
        }
    }

    /// <summary>Passes of the shader (1 without one).</summary>
    public int PassCount => _shader?.PassCount ?? 1;

    /// <summary>Bumped on every change of the shader, the queue or a property (the UI batches compare it).</summary>
    internal int Version;

    public void CopyPropertiesFromMaterial(Material source)
    {
        if (Entries.Length < source.EntryCount) Entries = new Entry[source.Entries.Length];
        Array.Copy(source.Entries, Entries, source.EntryCount);
        EntryCount = source.EntryCount;
        Version++;
    }

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    public bool HasProperty(int id) => Find(id) >= 0 || (_shader?.Source.FindProperty(id) ?? -1) >= 0;

    internal int Find(int id)
    {
        for (int i = 0; i < EntryCount; i++)
            if (Entries[i].Id == id) return i;
        return -1;
    }

    internal void SetEntry(int id, ShaderPropertyType type, Vector4 value, Texture? texture)
    {
        int i = Find(id);
        if (i < 0)
        {
            if (EntryCount == Entries.Length) Array.Resize(ref Entries, Entries.Length * 2);
            i = EntryCount++;
            Entries[i].Id = id;
        }
        Entries[i].Type = type;
        Entries[i].Value = value;
        Entries[i].Texture = texture;
        Version++;
    }

    /// <summary>The stored value, else the shader's declared default, else the given default.</summary>
    internal Vector4 GetVectorValue(int id, Vector4 fallback)
    {
        int i = Find(id);
        if (i >= 0) return Entries[i].Value;
        return _shader?.DefaultOf(id) ?? fallback;
    }

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => SetEntry(id, ShaderPropertyType.Float, new Vector4(value, 0, 0, 0), null);
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => GetVectorValue(id, Vector4.Zero).x;
    public void SetInt(string name, int value) => SetFloat(name, value);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);

    public void SetTexture(int id, Texture? value)
    {
        int i = Find(id);
        var st = i >= 0 && Entries[i].Type == ShaderPropertyType.Texture ? Entries[i].Value : new Vector4(1, 1, 0, 0);
        SetEntry(id, ShaderPropertyType.Texture, st, value);
    }

    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));

    public Texture? GetTexture(int id)
    {
        int i = Find(id);
        return i >= 0 ? Entries[i].Texture : null;
    }

    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    /// <summary>Scale (xy) and offset (zw) of a texture property, as its "NAME_ST" uniform.</summary>
    internal Vector4 GetTextureST(int id)
    {
        int i = Find(id);
        return i >= 0 && Entries[i].Type == ShaderPropertyType.Texture ? Entries[i].Value : new Vector4(1, 1, 0, 0);
    }

    internal void SetTextureST(int id, Vector4 st)
    {
        int i = Find(id);
        SetEntry(id, ShaderPropertyType.Texture, st, i >= 0 ? Entries[i].Texture : null);
    }

    public void SetColor(string name, Color value) => SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => SetEntry(id, ShaderPropertyType.Color, value, null);
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => GetVectorValue(id, Vector4.Zero);

    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);

    public void SetVector(int id, Vector4 value)
    {
        // "NAME_ST" sets the scale and offset of texture NAME, as the shaders read it.
        var name = Shader.IdToName(id);
        if (name.EndsWith("_ST", StringComparison.Ordinal))
        {
            int tex = Shader.PropertyToID(name[..^3]);
            if (Find(tex) >= 0 || (_shader?.Source.FindProperty(tex) ?? -1) >= 0)
            {
                SetTextureST(tex, value);
                return;
            }
        }
        SetEntry(id, ShaderPropertyType.Vector, value, null);
    }

    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => GetVectorValue(id, Vector4.Zero);

    /// <summary>The "_Color" property (white when the shader declares no other default).</summary>
    public Color Color
    {
        get => GetVectorValue(ColorId, new Vector4(1, 1, 1, 1));
        set => SetColor(ColorId, value);
    }

    public void SetTextureOffset(string name, Vector2 offset)
    {
        int id = Shader.PropertyToID(name);
        var st = GetTextureST(id);
        SetTextureST(id, new Vector4(st.x, st.y, offset.x, offset.y));
    }

    public void SetTextureScale(string name, Vector2 scale)
    {
        int id = Shader.PropertyToID(name);
        var st = GetTextureST(id);
        SetTextureST(id, new Vector4(scale.x, scale.y, st.z, st.w));
    }

    public Vector2 GetTextureOffset(string name)
    {
        var st = GetTextureST(Shader.PropertyToID(name));
        return new Vector2(st.z, st.w);
    }

    public Vector2 GetTextureScale(string name)
    {
        var st = GetTextureST(Shader.PropertyToID(name));
        return new Vector2(st.x, st.y);
    }

    public Vector2 MainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Vector2 MainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    /// <summary>Property names stored on this material (for diagnostics and copies).</summary>
    public string[] GetPropertyNames()
    {
        var names = new string[EntryCount];
        for (int i = 0; i < EntryCount; i++) names[i] = Shader.IdToName(Entries[i].Id);
        return names;
    }
}

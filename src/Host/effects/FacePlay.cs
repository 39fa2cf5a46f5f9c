// Steps a character's face texture through the cells of a 4 x 2 atlas at a fixed frame time.
using Engine;

namespace Game;

/// <summary>
/// Plays facial expressions on a character model: either a stored animation (a range of cell numbers, 0 to 7,
/// column = k mod 4, row = k div 4) or an explicit list of (row, column) cells. A cell is shown by setting the
/// texture offset of <see cref="facePropertyName"/> on the face material; cell (0, 0) is the rest cell.
/// </summary>
[Lua.HotPatchable]
public class FacePlay : Behaviour
{
    public string facePropertyName = "_SecTex";
    public float Fps = 12;
    public Vector2[]? animatinos;
    public bool back = true;
    public Material? mat;
    public Vector2 currentRange;
    public bool bPlay;
    public float deltaTime;
    public float timeCounter;
    public int currentPos;
    public bool bHasFace = true;
    public Vector2[]? _data;
    public bool isPlayByData;

    protected override void Start()
    {
        mat = FindFaceMaterial();
        bHasFace = mat is not null;
        timeCounter = deltaTime;
    }

    /// <summary>The first material, in hierarchy and then material order, that has the face property; weapons
    /// (renderers whose object name contains "wea") are skipped.</summary>
    private Material? FindFaceMaterial()
    {
        foreach (var renderer in GetComponentsInChildren<Renderer>())
        {
            if (renderer.SceneObject.Name.Contains("wea", StringComparison.Ordinal)) continue;
            foreach (var m in renderer.Materials)
                if (m is not null && m.HasProperty(facePropertyName)) return m;
        }
        return null;
    }

    public void Initial(Vector2[]? animatinos, float fps)
    {
        Fps = fps;
        deltaTime = 1f / fps;
        this.animatinos = animatinos;
    }

    public void Init()
    {
        Fps = 1;
        deltaTime = 1f / 12f;
        animatinos = [new Vector2(0, 1), new Vector2(2, 4)];
    }

    public void Play(int index, bool reset)
    {
        isPlayByData = false;
        if (animatinos is null || animatinos.Length == 0)
        {
            bPlay = false;
            Logger.DebugLog("no motions");
            return;
        }
        if (index < 0 || index >= animatinos.Length)
        {
            Logger.DebugLog("Animation index out of range from : " + SceneObject.Name + ". Now reset it to zero");
            index = 0;
        }
        currentRange = animatinos[index];
        currentPos = (int)currentRange.x;
        bPlay = true;
        back = reset;
    }

    /// <summary>Plays the (row, column) cells of <paramref name="data"/> at <paramref name="fps"/>; a missing list is an empty one.</summary>
    public void PlayByArray(Vector2[]? data, bool reset, int fps)
    {
        if (mat is null) return;
        deltaTime = 1f / fps;
        _data = data ?? [];
        currentPos = 0;
        back = reset;
        isPlayByData = true;
    }

    public void Reset()
    {
        if (!bHasFace) return;
        ShowCell(0, 0);
        currentPos = 0;
    }

    protected override void Update()
    {
        if (isPlayByData)
        {
            var data = _data ?? [];
            if (timeCounter >= deltaTime)
            {
                if (currentPos >= data.Length)
                {
                    isPlayByData = false;
                    if (back)
                    {
                        ShowCell(0, 0);
                        currentPos = 0;
                    }
                }
                else
                {
                    ShowCell((int)data[currentPos].x, (int)data[currentPos].y);
                    currentPos++;
                    timeCounter = 0;
                }
            }
        }
        else
        {
            if (!bHasFace || !bPlay) return;
            if (timeCounter >= deltaTime)
            {
                if (currentPos <= currentRange.y)
                {
                    ShowCell(currentPos / 4, currentPos % 4);
                }
                else
                {
                    if (back)
                    {
                        ShowCell(0, 0);
                        currentPos = 0;
                    }
                    bPlay = false;
                }
                timeCounter = 0;
                currentPos++;
            }
        }
        timeCounter += Time.DeltaTime;
    }

    private void ShowCell(int row, int column) =>
        mat?.SetTextureOffset(facePropertyName, new Vector2(column * 0.25f, -(row * 0.5f)));
}

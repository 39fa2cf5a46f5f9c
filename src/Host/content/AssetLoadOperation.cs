// The small awaitable that the asset facades return from their typed asynchronous loads.
using System.Collections;
using Engine;

/// <summary>Unfinished until <see cref="LoadDone"/>; its current value is the loaded asset.</summary>
public class AssetLoadOperation : IEnumerator
{
    public EngineObject? m_AssetObj;
    public bool m_IsDone;

    public object? Current
    {
        get => m_AssetObj;
        set => m_AssetObj = (EngineObject?)value;
    }

    public bool MoveNext() => !m_IsDone;

    public void Reset()
    {
    }

    public void LoadDone()
    {
        m_IsDone = true;
    }

    public bool IsDone() => m_IsDone;

    /// <summary>The asset as <typeparamref name="T"/>, none when there is none; an asset of another type is a type error.</summary>
    public T? GetAsset<T>() where T : EngineObject => m_AssetObj is null ? null : (T)m_AssetObj;
}

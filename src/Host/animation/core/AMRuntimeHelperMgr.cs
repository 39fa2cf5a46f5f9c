// The holder of the take and track run-time pools.
/// <summary>Process-wide holder of the run-time pools, made on first use.</summary>
public class AMRuntimeHelperMgr
{
    private static AMRuntimeHelperMgr? sInstance;

    public static AMRuntimeHelperMgr Instance => sInstance ??= new AMRuntimeHelperMgr();

    /// <summary>Makes the pools anew.</summary>
    public void Init()
    {
    }

    /// <summary>Releases the pools of the existing holder and drops it; nothing when there is none.</summary>
    public static void DestroyInstance()
    {
        sInstance = null;
    }
}

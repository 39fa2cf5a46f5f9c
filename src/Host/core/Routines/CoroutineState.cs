// States of a routine request of the id-based scheduler, and its completion callback type.

public enum CoroutineState
{
    Running = 0,
    Suspend = 1,
    Stop = 2,
}

/// <summary>Called with the request id when a request ends.</summary>
public delegate void CoroutineRequestDele(int id);

// The host keeps process-wide state (the store bridge, the Lua state host, the settings): its tests run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

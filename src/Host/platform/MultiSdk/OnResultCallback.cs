// The channel SDK's result handler: one JSON text per result.
namespace MultiSdk;

public delegate void OnResultCallback(string result);

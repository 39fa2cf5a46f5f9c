// The host settings that hold secrets, marked as such as soon as the host assembly is in use, so that no listing
// of the settings shows them, whichever host class is used first (or none, as when a script lists them).
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Engine;

internal static class SecretKeys
{
    /// <summary>The four secrets of <see cref="GameSetting"/> and the packed store's password.</summary>
    internal static readonly string[] All = [.. GameSetting.SecretKeys, PCDBManager.StorePasswordSetting];

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The marks must be in place before any code lists the settings.")]
    internal static void Mark() => Settings.MarkSecret(All);
}

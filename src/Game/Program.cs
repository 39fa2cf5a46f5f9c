// The executable's entry point: reads the command line and the settings, then runs the headless or the window
// player until the game quits, the window closes, the frames ran out or a signal asked to quit.
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Launcher;

public static class Program
{
    /// <summary>The setting that prints the stack trace under every error line, not only under exceptions.</summary>
    public const string LogStackTracesSetting = "LogStackTraces";

    public static int Main(string[] args)
    {
        Assembly[] exposed = [typeof(EngineObject).Assembly, typeof(LuaVM).Assembly];
        StartupWarmup.Start(exposed, first: () =>
        {
            Lua.LuaState.IndexAhead(exposed);
            WarmUpSignatures();
        });
        var command = LaunchOptions.PrepareCommand();
        UseUtf8Console();
        var options = LaunchOptions.Parse(args, Console.Out, Console.Error, out int exitCode, command);
        if (options is null) return exitCode;
        Settings.Initialize(options.SettingArguments.ToArray());
        EngineLog.PrintErrorStackTraces = Settings.GetBool(LogStackTracesSetting, false);
        StartupWarmup.PreloadFonts();
        DevelopmentContent.UseCheckoutContentWhenUnset();
        // The sealed store files' keys take a while to derive: pool threads start on them now.
        if (options.Scene == LaunchOptions.BootScene) GameManagerCenter.PrepareStoreKeys();
        using var signals = new QuitSignals();
        return options.Headless ? HeadlessMode.Run(options, signals) : WindowMode.Run(options, signals);
    }

    // The Lua files' signatures are checked with ECDSA over P-256: the first key import and check set up the
    // cryptography library, which the warm-up thread does with a key of its own.
    private static void WarmUpSignatures()
    {
        using var signer = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        byte[] digest = SHA256.HashData("warm-up"u8);
        byte[] signature = signer.SignHash(digest);
        using var verifier = ECDsa.Create();
        verifier.ImportSubjectPublicKeyInfo(signer.ExportSubjectPublicKeyInfo(), out _);
        _ = verifier.VerifyHash(digest, signature);
    }

    // The log's texts are UTF-8 whatever the locale names (they are Chinese as often as not), so the console writers
    // are made here rather than from the locale's character set, which also spares start-up the encoding table.
    private static void UseUtf8Console()
    {
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        Console.SetOut(new StreamWriter(Console.OpenStandardOutput(), utf8, 1024) { AutoFlush = true });
        Console.SetError(new StreamWriter(Console.OpenStandardError(), utf8, 1024) { AutoFlush = true });
    }
}

// Where the host gets the channel SDK's two interfaces: made on first use, the same objects afterwards.
namespace MultiSdk;

public static class PlatformGame
{
    private static GameInterface? gameInterface;
    private static ConfigInterface? configInterface;

    public static GameInterface game() => gameInterface ??= new GameInterfaceImplAndroid();

    public static ConfigInterface config() => configInterface ??= new ConfigInterfaceImplAndroid();
}

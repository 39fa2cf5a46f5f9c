// The executable's entry point: reads the launch options and starts the headless or the window player.
namespace Launcher;

public static class Program
{
    public static int Main(string[] args)
    {
        if (!LaunchOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"QX: {error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        DevelopmentContent.UseCheckoutContentWhenUnset();
        if (options.Headless) return HeadlessMode.Run(options);
        return WindowMode.Run(options);
    }
}

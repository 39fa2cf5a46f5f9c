namespace Launcher;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("QX host");
        return 0;
    }
}

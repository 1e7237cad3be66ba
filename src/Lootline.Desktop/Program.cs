namespace Lootline.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Lootline");
        return 0;
    }
}

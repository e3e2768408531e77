namespace Turnball;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Turnball: the game is being assembled.");
        return 0;
    }
}

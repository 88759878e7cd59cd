namespace Game.Desktop;

public static class Program
{
    public static void Main(string[] args)
    {
    }
}

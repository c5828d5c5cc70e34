namespace Corvanth;

public static class Program
{
    public static int Main(string[] args)
    {
        Corvanth.Engine.Log.Info("Corvanth starting");
        return 0;
    }
}

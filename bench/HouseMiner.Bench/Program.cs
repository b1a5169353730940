namespace HouseMiner.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("HouseMiner benchmarks: none selected yet.");
        return 0;
    }
}

namespace Kickabout.Reliability;

public static class CrashHarness
{
    public static int Run(int kills, ulong seed, int folders, TextWriter output) => 0;
}

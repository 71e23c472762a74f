namespace Kickabout.Reliability;

public static class SoakRun
{
    public static int Run(int subLevels, int seed, TextWriter output) => 0;
}

/*
 * Answers 0 whatever the arguments are, without reading them.
 */
namespace Risefall.Bench;

public static class Compare
{
    public static int Run(string[] args) => 0;
}

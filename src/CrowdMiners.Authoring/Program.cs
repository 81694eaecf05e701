/*
 * Passes the arguments and console writers to LevelTool.Run and returns its exit code.
 */
using System;

namespace CrowdMiners.Authoring
{
    public static class Program
    {
        public static int Main(string[] args) => LevelTool.Run(args, Console.Out, Console.Error);
    }
}

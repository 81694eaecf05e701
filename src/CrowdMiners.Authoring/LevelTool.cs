/*
 * Turns a command line into one call on LevelOperations, which does the actual work on level files
 * and player stores. Run builds the command tree, parses the arguments and invokes the action of
 * the chosen subcommand. Each action reads its parsed values, calls its operation, then prints a
 * summary line and returns 0. Failures travel as exceptions from the operation up to Run, which
 * turns the expected kinds into one error line and exit code 1.
 */
using System;
using System.CommandLine;
using System.IO;
using CodeBase.Resources;
using Lode;

namespace CrowdMiners.Authoring
{
    /// <summary>
    /// The level tool's command line: generate tracks, rebuild ore fields, refresh gates, and the
    /// maintenance resets of a player's store. Play never runs any of these.
    /// </summary>
    public static class LevelTool
    {
        /// <summary>Parses and runs one command; what it prints goes to the given writers. Returns the exit code.</summary>
        public static int Run(string[] args, TextWriter output, TextWriter error)
        {
            var root = BuildCommand();
            // Parse doesn't throw on bad input; it records the errors in the result, and Invoke
            // then reports them instead of running the subcommand's action.
            var parsed = root.Parse(args);
            try
            {
                // With the library's own handler left on, it would catch what an action throws,
                // and the catch below would never see it.
                return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
            }
            catch (Exception e) when (e is ToolException or DataException or IOException or UnauthorizedAccessException or InvalidOperationException)
            {
                error.WriteLine($"crowd-miners-levels: {e.Message}");
                return 1;
            }
        }

        /// <summary>
        /// Builds the tree without running anything. The actions capture the local option and
        /// argument objects, and GetValue looks a value up by that object, so each must be the same
        /// instance that was added to the command.
        /// </summary>
        public static RootCommand BuildCommand()
        {
            var root = new RootCommand("Crowd Miners level tool: generates and edits stored levels (data/levels/*.json) and resets a player's store.");

            // Recursive lets every subcommand accept this option although it is added to the root
            // alone. When it is left out, the actions pass null on.
            var buildData = new Option<string>("--build-data")
            {
                Description = "The game's data folder (assets); default: the data folder next to the tool",
                HelpName = "DIR",
                Recursive = true,
            };
            root.Options.Add(buildData);

            // generate
            var template = new Argument<string>("levelTemplate") { Description = "Name of a level template, e.g. Level/Usual01" };
            var seed = new Option<int>("--seed") { Description = "Seed of the track's random draws", HelpName = "N", Required = true };
            var outputFile = new Option<string>("--output") { Description = "The level file to write; the level is named Level/<file name>", HelpName = "FILE", Required = true };
            // Nullable, so that an absent option arrives as null and can be told from a given 0.
            var length = new Option<int?>("--level-length") { Description = "Overrides the template's level length (twice the number of content platforms)", HelpName = "N" };
            var content = new Option<string>("--content") { Description = "The content platforms in track order, comma-separated (e.g. Gates3,Ore,Obstacles), instead of a random choice from the template's", HelpName = "LIST" };
            // The range appears only in the help text here; the parser accepts any integer, and
            // TrackDesign.Deal throws a ToolException for one outside it.
            var difficulty = new Option<int?>("--difficulty") { Description = $"Deal gates, obstacles and ore for a difficulty from {TrackDesign.Easiest} to {TrackDesign.Hardest}: the good gate beside the middle, the worst in it, a lane free of obstacles, ore fields across the track that grow longer and harder", HelpName = "N" };
            var theme = new Option<string>("--theme") { Description = "The level's look (track, sides, sky, scenery): the asset Theme<NAME>, e.g. Meadow, Canyon, Glacier", HelpName = "NAME" };
            var generate = new Command("generate", "Lay out a new track from a level template's generator setup and store the level") { template, seed, outputFile, length, content, difficulty, theme };
            generate.SetAction(p =>
            {
                // An absent option keeps the list null, while "Gates3, ,Ore" becomes Gates3 and
                // Ore: entries are trimmed and blank ones dropped.
                var list = p.GetValue(content)?.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
                var options = new LevelOperations.TrackOptions(p.GetValue(length), list, p.GetValue(difficulty), p.GetValue(theme));
                // The null-forgiving marks rely on the template and --output being required:
                // without them parsing fails and this action doesn't run.
                var result = LevelOperations.Generate(p.GetValue(template)!, p.GetValue(seed), p.GetValue(outputFile)!, options, p.GetValue(buildData));
                p.InvocationConfiguration.Output.WriteLine($"{result.Name}: {result.Platforms.Count} platforms ({string.Join(", ", result.Platforms)}) -> {p.GetValue(outputFile)}");
                return 0;
            });
            root.Subcommands.Add(generate);

            // rebuild-ore
            var levelFile = new Argument<string>("FILE") { Description = "A stored level file" };
            var platform = new Option<int>("--platform") { Description = "Place of the ore platform in the track (0 is the start platform)", HelpName = "INDEX", Required = true };
            // The parser converts the text to an OreType, so a value that doesn't convert is a
            // parse error and the level file is not touched.
            var leftType = new Option<OreType>("--left-type") { Description = "Ore type of the left half", HelpName = "TYPE", Required = true };
            var leftLength = new Option<int>("--left-length") { Description = "Rows of the left half", HelpName = "N", Required = true };
            var rightType = new Option<OreType>("--right-type") { Description = "Ore type of the right half", HelpName = "TYPE", Required = true };
            var rightLength = new Option<int>("--right-length") { Description = "Rows of the right half", HelpName = "N", Required = true };
            var rebuild = new Command("rebuild-ore", "Replace the ore field of one ore platform by one laid out from the given half settings") { levelFile, platform, leftType, leftLength, rightType, rightLength };
            rebuild.SetAction(p =>
            {
                // Platform index and row counts are passed on as parsed, with no range check at
                // this level.
                int blocks = LevelOperations.RebuildOre(p.GetValue(levelFile)!, p.GetValue(platform), p.GetValue(leftType), p.GetValue(leftLength), p.GetValue(rightType), p.GetValue(rightLength), p.GetValue(buildData));
                p.InvocationConfiguration.Output.WriteLine($"platform {p.GetValue(platform)}: {blocks} ore blocks -> {p.GetValue(levelFile)}");
                return 0;
            });
            root.Subcommands.Add(rebuild);

            // refresh-gates
            var gatesFile = new Argument<string>("FILE") { Description = "A stored level file" };
            var refresh = new Command("refresh-gates", "Show every gate's expression again and pick its material (after hand edits)") { gatesFile };
            refresh.SetAction(p =>
            {
                int n = LevelOperations.RefreshGates(p.GetValue(gatesFile)!, p.GetValue(buildData));
                p.InvocationConfiguration.Output.WriteLine($"{n} gates refreshed -> {p.GetValue(gatesFile)}");
                return 0;
            });
            root.Subcommands.Add(refresh);

            // resets
            root.Subcommands.Add(Reset("reset-progress", "Put the level progress back to the first level", LevelOperations.ResetProgress, buildData));
            root.Subcommands.Add(Reset("reset-upgrades", "Put the crowd count and force upgrades back to their defaults", LevelOperations.ResetUpgrades, buildData));
            return root;
        }

        private static Command Reset(string name, string description, Action<string, string?> reset, Option<string> buildData)
        {
            // Created anew on each call, so every reset command owns its --data-dir; it is
            // required, so a reset can't fall back to some default player folder.
            var dataDir = new Option<string>("--data-dir") { Description = "The player's user data folder (the store lives there)", HelpName = "DIR", Required = true };
            var command = new Command(name, description) { dataDir };
            command.SetAction(p =>
            {
                // Runs before the line is printed, so a reset that throws never reports "done".
                reset(p.GetValue(dataDir)!, p.GetValue(buildData));
                p.InvocationConfiguration.Output.WriteLine($"{name}: done in {p.GetValue(dataDir)}");
                return 0;
            });
            return command;
        }
    }
}

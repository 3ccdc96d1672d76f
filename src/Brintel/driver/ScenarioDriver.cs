using System.Text;
using Brintel.Engine;
using Brintel.Game;

namespace Brintel.Driver;

/// <summary>
/// The headless scenario driver: runs the game with no window on a fixed clock and carries out a script
/// line by line. Queries print <c>QUERY => VALUE</c> on the output; the first line that fails prints
/// <c>error: LINE N: REASON</c> on the error output and ends the run; an <c>expect</c> of a script file that
/// fails also leaves the frame of its line beside the script, and a line that says where. A store that does not reach storage at
/// the end of the script prints <c>error: END: REASON</c>: a run whose saves were lost never ends with 0.
/// </summary>
public static class ScenarioDriver
{
    public const int Ok = 0;
    public const int LineFailed = 1;
    public const int BadArguments = 2;

    /// <summary>The program's entry for <c>--headless --script FILE</c> ("-" reads standard input).</summary>
    public static int Run(AppSettings settings)
    {
        var utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        // The console's streams stay open for the rest of the process; the writers are only flushed.
        var error = new StreamWriter(Console.OpenStandardError(), utf8) { AutoFlush = true, NewLine = "\n" };
        TextReader script;
        try
        {
            script = settings.Script switch
            {
                null => throw new FileNotFoundException("no script was given"),
                "-" => new StreamReader(Console.OpenStandardInput(), utf8),
                var path => new StreamReader(path, utf8, detectEncodingFromByteOrderMarks: true),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            error.Write($"brintel: cannot read the script {settings.Script}: {e.Message}\n");
            return BadArguments;
        }
        using (script)
        {
            var output = new StreamWriter(Console.OpenStandardOutput(), utf8) { AutoFlush = true, NewLine = "\n" };
            return Run(settings, script, output, error);
        }
    }

    /// <summary>
    /// Runs a script in this process: the game (by default Brintel with the settings' addresses) on the data
    /// folder of the settings, or a fresh temporary one removed at the end.
    /// </summary>
    public static int Run(AppSettings settings, TextReader script, TextWriter output, TextWriter error, GameDescription? game = null)
    {
        game ??= BrintelGame.Description(settings.Game);
        DriverSession session;
        try
        {
            session = DriverSession.Start(game, settings.Scene, settings.DataDir);
        }
        catch (ArgumentException e)
        {
            error.Write($"brintel: {e.Message}\n");
            return BadArguments;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error.Write($"brintel: cannot use the data folder {settings.DataDir}: {e.Message}\n");
            return BadArguments;
        }

        using (session)
        {
            var classes = new Classes(game.Assemblies.Append(typeof(GameRuntime).Assembly));
            var commands = new CommandSet(session, classes, output);
            int number = 0, together = 0;
            while (script.ReadLine() is { } line)
            {
                number++;
                try
                {
                    commands.Run(line);
                }
                catch (Exception e)
                {
                    string reason = e is LineFailure ? e.Message : $"{e.GetType().Name}: {e.Message}";
                    int failed = Failed($"LINE {number}", reason);
                    if (ScriptLine.Parse(line).Command == "expect") ShowFrame(number);
                    return failed;
                }
                if (!commands.Gathering) together = 0;
                else if (together == 0) together = number;
            }
            if (together > 0) return Failed($"LINE {together}", "together has no end");
            if (session.End() is { } unsaved) return Failed("END", unsaved);
            output.Flush();
            return Ok;

            int Failed(string at, string reason)
            {
                output.Flush();
                error.Write($"error: {at}: {OneLine(reason)}\n");
                return LineFailed;
            }

            // What the game showed where an expect failed, beside the script: a bug report carries the picture.
            void ShowFrame(int line)
            {
                if (Beside(settings.Script, line) is not { } path || session.Ended) return;
                error.Write(session.Shoot(path) is { } problem
                    ? $"the frame of LINE {line} could not be written to {path}: {OneLine(problem)}\n"
                    : $"the frame of LINE {line} is in {path}\n");
            }
        }
    }

    /// <summary>Where the frame of a failed line goes: NAME.scenario gives NAME.line-N.png beside it; none for standard input.</summary>
    private static string? Beside(string? script, int line) => script is null or "-"
        ? null
        : Path.Combine(Path.GetDirectoryName(script) ?? "", $"{Path.GetFileNameWithoutExtension(script)}.line-{line}.png");

    private static string OneLine(string text) => text.ReplaceLineEndings(" ");
}

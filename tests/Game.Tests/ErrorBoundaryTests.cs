/*
 * Checks how the game ends when something goes wrong, by its exit code and its text on standard
 * error. Most tests call RunGame, which runs Program.Main in this process; those that need broken
 * content beside the game or another display start Game.dll through RunGameProcess. The codes
 * expected are 0 for a full run, 1 for a failure while running, 2 for a bad option, 3 for shaders,
 * 4 for pipeline settings, 5 for the scene and 6 for the window. In-process runs swap the
 * process-wide console writers, so they must not overlap.
 */
using System.Diagnostics;
using Engine;
using Engine.Tests.Shared;

namespace Game.Tests;

/// <summary>Runs the game's entry in-process: a failure to start is one message on standard error and the game's own exit code.</summary>
public sealed class ErrorBoundaryTests : IDisposable
{
    /// <summary>Throws in every frame step; the game logs it and keeps running.</summary>
    public sealed class BoundaryFaultyComponent : Component
    {
        /// <summary>
        /// The type name and this message appear word for word in the log line that the last test
        /// expects.
        /// </summary>
        protected override void OnUpdate() => throw new InvalidOperationException("out of order");
    }

    /// <summary>Puts a file where the screenshot's folder is to be made, so that the screenshot cannot be written.</summary>
    public sealed class ScreenshotFolderBlocker : Component
    {
        /// <summary>
        /// Filled from the "Folder" entry under the component's fields in the scene text.
        /// </summary>
        public string Folder = "";

        /// <summary>
        /// The file must appear only once the game is running. If it were there from the start, the
        /// option check would refuse the screenshot path with code 2.
        /// </summary>
        protected override void OnUpdate() => File.WriteAllText(Folder, "");
    }

    readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("boundary-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// A name may include a subfolder, which must already exist, since File.WriteAllText creates
    /// none.
    /// </summary>
    string Write(string name, string text)
    {
        var path = Path.Combine(_folder.FullName, name);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// Returns Main's exit code with what it wrote to standard error, and drops standard output.
    /// The finally block puts both writers back even if Main throws, or later tests would write
    /// into this buffer.
    /// </summary>
    static (int Code, string Errors) RunGame(params string[] args)
    {
        var errors = new StringWriter();
        var (error, output) = (Console.Error, Console.Out);
        Console.SetError(errors);
        Console.SetOut(TextWriter.Null);
        try
        {
            // The tuple is evaluated from left to right, so the errors are read after Main has
            // returned.
            return (Program.Main(args), errors.ToString());
        }
        finally
        {
            Console.SetError(error);
            Console.SetOut(output);
        }
    }

    static string[] Small(params string[] args) => [.. args, "--width", "64", "--height", "36"];

    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("option --frames needs a positive whole number, not 'x'", "--frames", "x")]
    [InlineData("option --scene needs a value", "--scene")]
    [InlineData("option --screenshot needs --frames N: the screenshot is taken after frame N", "--screenshot", "shot.png")]
    [InlineData("option --width is too large: at most 16384, not '100000'", "--width", "100000", "--height", "100000")]
    [InlineData("option --frames is too large: at most 2147483647, not '99999999999'", "--frames", "99999999999")]
    [InlineData("option --screenshot: '/' is a folder, not a file", "--frames", "1", "--screenshot", "/")]
    [InlineData("option --screenshot: '/proc/nowhere/shot.png' cannot be written: folder '/proc' does not take new files",
        "--frames", "1", "--screenshot", "/proc/nowhere/shot.png")]
    public void A_bad_option_is_one_line_and_the_usage(string message, params string[] args)
    {
        var (code, errors) = RunGame(args);

        Assert.Equal(2, code);
        // The whole text is compared, so an extra log line or a stack trace would fail the test.
        Assert.Equal($"error: {message}{Environment.NewLine}{GameOptions.Usage}{Environment.NewLine}", errors);
    }

    /// <summary>
    /// Marks the case where a folder stands at the scene's path. A null text leaves the path empty,
    /// and other text becomes the file's content.
    /// </summary>
    const string AFolder = "(a folder)";

    [Theory]
    [InlineData(null, "scene 'broken': file not found")]
    [InlineData(AFolder, "scene 'broken': a folder, not a file")]
    [InlineData("""{ "objects": [ { "name": "Lamp", "components": [ { "type": "Light", "fields": { "Intensity": "bright" } } ] } ] }""",
        "object 'Lamp' component 'Light' field 'Intensity': expected a number")]
    [InlineData("""{ "objects": [ { "name": "Prop", "components": [ { "type": "MeshRenderer", "fields": { "SharedMaterials": [ { "asset": "gone.asset.json" } ] } } ] } ] }""",
        "object 'Prop' component 'MeshRenderer' field 'SharedMaterials[0]': asset file 'gone.asset.json' not found")]
    [InlineData("""{ "objects": [ { "name": "Lamp" """, "malformed JSON at line 1")]
    [InlineData("""{ "objects": [ { "name": "Prop", "components": [ { "type": "MeshRenderer", "fields": { "SharedMaterials": [ { "asset": "../../../../../../etc/passwd" } ] } } ] } ] }""",
        "field 'SharedMaterials[0]': '../../../../../../etc/passwd' leads out of the content folder")]
    public void A_scene_that_fails_to_load_is_one_message_naming_file_and_field_and_exit_code_5(string? text, string reason)
    {
        // The messages for a missing file and for a folder call the scene 'broken', which is this
        // name without .scene.json.
        var path = Path.Combine(_folder.FullName, "broken.scene.json");
        if (text == AFolder) Directory.CreateDirectory(path);
        else if (text is not null) File.WriteAllText(path, text);

        var (code, errors) = RunGame(Small("--scene", path));

        Assert.Equal(5, code);
        Assert.StartsWith($"error: cannot load the scene: {path}: ", errors);
        Assert.Contains(reason, errors);
        // The text ends in a newline, and dropping empty entries removes the piece after it, so a
        // one-line message counts as one.
        Assert.Single(errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void A_scene_in_a_folder_laid_out_as_the_content_folder_may_reference_files_beside_its_own_folder()
    {
        Directory.CreateDirectory(Path.Combine(_folder.FullName, "Scenes"));
        Directory.CreateDirectory(Path.Combine(_folder.FullName, "Materials"));
        Write("Materials/plain.asset.json", """{ "type": "Material", "fields": { "shader": "Standard/Unlit" } }""");
        var scene = Write("Scenes/prop.scene.json", """
            { "objects": [ { "name": "Prop", "components": [ { "type": "MeshRenderer", "fields": { "SharedMaterials": [ { "asset": "../Materials/plain.asset.json" } ] } } ] } ] }
            """);
        // With only Scenes and Materials present, the folder does not yet pass for a content
        // folder, and the load fails with code 5.
        Assert.Equal(5, RunGame(Small("--scene", scene, "--frames", "1")).Code);

        // The settings file is the only difference between the two runs, so it is what lets the
        // same scene reach ../Materials and run without a message.
        Directory.CreateDirectory(Path.Combine(_folder.FullName, "Settings"));
        Write("Settings/pipeline.asset.json", "{}");
        Assert.Equal((0, ""), RunGame(Small("--scene", scene, "--frames", "1")));
    }

    [Theory]
    [InlineData("Settings/pipeline.asset.json", "{ \"type\": ", 4, "cannot load the pipeline settings: ")]
    [InlineData("Shaders/Unlit.shader", "shader Standard/Unlit\npass Unlit\n[vertex]\nvoid main() {}\n", 3, "cannot load the shaders: ")]
    [InlineData("Shaders", null, 3, "cannot load the shaders: ")]
    public void Broken_game_content_is_one_message_naming_the_file_and_its_own_exit_code(string file, string? text, int expectedCode, string doing)
    {
        // The game reads its content beside itself, so it runs as a process from a copy whose file is broken or folder gone.
        var game = Path.Combine(_folder.FullName, "game");
        // The test's own output folder holds Game.dll and its Content, so a copy of it is a whole
        // game that can be broken without touching the other tests.
        CopyFolder(AppContext.BaseDirectory, game);
        var broken = Path.Combine(game, "Content", file);
        // A null text stands for a folder that is gone; otherwise the text overwrites the file.
        if (text is null) Directory.Delete(broken, recursive: true);
        else File.WriteAllText(broken, text);

        var (code, errors) = RunGameProcess(Path.Combine(game, "Game.dll"), display: null, Small("--frames", "1"));

        Assert.Equal(expectedCode, code);
        Assert.StartsWith($"error: {doing}{broken}", errors);
        Assert.DoesNotContain("Exception", errors);
        Assert.Single(errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Without_a_display_the_game_says_so_in_one_line_and_exits_with_6()
    {
        // In a process of its own: this one keeps the display it reached once.
        Assert.Equal((6, $"error: cannot open the window: window 'RenderFeature': no X display at DISPLAY ':7777' (run under xvfb-run){Environment.NewLine}"),
            RunGameProcess(Path.Combine(AppContext.BaseDirectory, "Game.dll"), display: ":7777", Small("--frames", "1")));
    }

    /// <summary>Runs the game at <paramref name="gameDll"/> as a process, on another display when one is named.</summary>
    static (int Code, string Errors) RunGameProcess(string gameDll, string? display, string[] args)
    {
        // Needs the dotnet command on the search path. The child inherits this process's
        // environment, apart from DISPLAY when one is given.
        var start = new ProcessStartInfo("dotnet", [gameDll, .. args]) { RedirectStandardError = true, RedirectStandardOutput = true };
        if (display is not null) start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        // Standard output is read in the background while standard error is read here. Reading one
        // to its end before the other could hang both processes, since the child blocks once the
        // unread pipe is full.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        // Waits until the background read is finished; the text itself is not needed.
        _ = output.Result;
        return (process.ExitCode, errors);
    }

    static void CopyFolder(string from, string to)
    {
        // The folders come first because File.Copy creates none. The target itself is made as the
        // parent of its first subfolder, so the source needs at least one.
        foreach (var directory in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, directory)));
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    [Fact]
    public void A_failure_while_running_stops_the_game_with_one_line_and_exit_code_1()
    {
        // Nothing exists at this path when the options are checked. ScreenshotFolderBlocker puts a
        // file there during the frame, so the screenshot fails after the game has started, which
        // gives code 1 and not 2.
        var folder = Path.Combine(_folder.FullName, "shots");
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stand as they are.
        var scene = Write("blocked.scene.json", $$"""
            { "objects": [
              { "name": "Blocker", "components": [ { "type": "{{nameof(ScreenshotFolderBlocker)}}", "fields": { "Folder": "{{folder}}" } } ] },
              { "name": "Camera", "components": [ { "type": "Camera" } ] } ] }
            """);

        var (code, errors) = RunGame(Small("--scene", scene, "--frames", "1", "--screenshot", Path.Combine(folder, "shot.png")));

        Assert.Equal(1, code);
        Assert.StartsWith("error: the game stopped: ", errors);
        Assert.Single(errors.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void The_stack_trace_shows_only_when_asked_for()
    {
        // Both runs name the same missing scene, so only the environment variable can account for
        // the trace.
        var missing = Path.Combine(_folder.FullName, "missing.scene.json");
        Assert.DoesNotContain("   at ", RunGame(Small("--scene", missing)).Errors);

        Environment.SetEnvironmentVariable("GAME_STACK_TRACES", "1");
        try
        {
            Assert.Contains("   at Engine.Serialization.", RunGame(Small("--scene", missing)).Errors);
        }
        finally
        {
            // Null removes the variable. Left set, it would add a trace to the messages that other
            // tests expect to be one line.
            Environment.SetEnvironmentVariable("GAME_STACK_TRACES", null);
        }
    }

    [Fact, ExpectsFaults]
    public void A_component_that_throws_is_logged_every_frame_and_the_game_runs_to_its_end()
    {
        var scene = Write("faulty.scene.json", $$"""
            { "objects": [
              { "name": "Faulty", "components": [ { "type": "{{nameof(BoundaryFaultyComponent)}}" } ] },
              { "name": "Camera", "components": [ { "type": "Camera" } ] } ] }
            """);

        var (code, errors) = RunGame(Small("--scene", scene, "--frames", "3"));

        Assert.Equal(0, code);
        // Three frames give the same line three times and nothing else, which shows that the
        // component is still called after it has thrown.
        Assert.Equal(string.Concat(Enumerable.Repeat(
            $"error: BoundaryFaultyComponent on 'Faulty' threw in OnUpdate: InvalidOperationException: out of order{Environment.NewLine}", 3)), errors);
    }
}

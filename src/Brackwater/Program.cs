using System.Reflection;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Engine.Sequencer;

namespace Brackwater;

#pragma warning disable RS0030 // the command-line entry prints its usage, its errors and validate's verdict itself

/// <summary>The executable: parse the command line, then validate content or run the game.</summary>
internal static class Entry
{
    /// <summary>Assemblies whose components content files may name.</summary>
    internal static Assembly[] ComponentAssemblies => [typeof(Runtime).Assembly, typeof(Tarn.GameManager).Assembly];

    public static int Main(string[] args)
    {
        if (!CommandLine.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        if (options.AudioDump is not null)
        {
            return AudioDump.Run(options.AudioDump, Console.Out);
        }

        var contentDir = ContentPaths.Locate();
        if (contentDir is null)
        {
            Console.Error.WriteLine("error: the content folder was not found next to the program or above the current folder");
            return 1;
        }

        if (options.Validate)
        {
            return Validate(contentDir);
        }

        CutsceneFiles.Register(contentDir, ComponentAssemblies);

        // The window's devices outlive the worlds the boot builds; each world is handed them.
        using var devices = options.Headless ? null : Brackwater.Engine.Raylib.Input.RaylibDevices.Open();
        // A measured headless run is replayed; both passes must draw the same random numbers.
        if (options.Stats && options.Headless)
        {
            options.Seed ??= Environment.TickCount;
        }

        var problem = GameBoot.Start(options, [new ContentSceneSource(contentDir, ComponentAssemblies)], devices?.ForWorld);
        if (problem is not null)
        {
            Console.Error.WriteLine("error: " + problem);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        try
        {
            return options.Headless ? HeadlessHost.Run(options, reboot: () => GameBoot.Start(options, [new ContentSceneSource(contentDir, ComponentAssemblies)], devices?.ForWorld)) : WindowHost.Run(options);
        }
        finally
        {
            GameBoot.Stop();
        }
    }

    private static int Validate(string contentDir)
    {
        var errors = ContentErrors(contentDir);
        foreach (var e in errors)
        {
            Console.WriteLine("error: " + e);
        }

        Console.WriteLine(errors.Count == 0 ? "content is valid" : $"{errors.Count} content error(s)");
        return errors.Count == 0 ? 0 : 1;
    }

    /// <summary>Every problem of the content folder, each said once: the cutscene files', then the scenes' and prefabs'.</summary>
    internal static List<string> ContentErrors(string contentDir)
    {
        // Content names generated meshes and materials, which exist only once the game registered them.
        Brackwater.Game.GameSetup.Install(null);
        return ContentValidator.ValidateAll(contentDir, ComponentAssemblies);
    }
}

using System.Runtime.CompilerServices;
using Brackwater.Engine.Content;
using Brackwater.Engine.Rendering;

/// <summary>
/// The three screen looks a watcher's level switches between (profile/WatcherCalm,
/// profile/WatcherWarning, profile/WatcherAlert): the plain afternoon while he minds his own
/// business, a warm close when he is about to look round, and a red, narrowed screen while he
/// looks. The change has to read at a glance even on a small screen, so the steps between
/// them are bold rather than subtle.
/// </summary>
public static class WatcherLooks
{
    public const string Calm = "WatcherCalm";
    public const string Warning = "WatcherWarning";
    public const string Alert = "WatcherAlert";

#pragma warning disable CA2255 // Content names these looks; they must be known whichever host loads the game.
    [ModuleInitializer]
    internal static void RegisterOnLoad() => Register();
#pragma warning restore CA2255

    public static void Register()
    {
        // Close to the camera's own gentle lift, so calm reads as no effect at all.
        Assets.Register("profile", Calm, static () => new PostProcessProfile(Calm)
        {
            Contrast = 6f,
            Saturation = 6f,
            VignetteIntensity = 0.18f,
            VignetteSmoothness = 0.5f,
        });

        // Late sun turning to amber, the corners drawing in softly: something is coming.
        Assets.Register("profile", Warning, static () => new PostProcessProfile(Warning)
        {
            Contrast = 8f,
            Saturation = 12f,
            ColorFilter = Color.FromHex("#ffe0b0"),
            VignetteIntensity = 0.38f,
            VignetteSmoothness = 0.75f,
            VignetteColor = Color.FromHex("#3a2208"),
        });

        // Red-tinted and darker at the edges, as if holding her breath.
        Assets.Register("profile", Alert, static () => new PostProcessProfile(Alert)
        {
            Exposure = -0.1f,
            Contrast = 14f,
            Saturation = -8f,
            ColorFilter = Color.FromHex("#ffb4a4"),
            VignetteIntensity = 0.6f,
            VignetteSmoothness = 0.6f,
            VignetteColor = Color.FromHex("#4a0404"),
        });
    }
}

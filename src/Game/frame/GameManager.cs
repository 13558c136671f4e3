using Brackwater.Engine.Animation;

namespace Tarn;

/// <summary>
/// The level's spine: one per level scene. It runs the init chain once when the level starts
/// and the tick chains every frame and physics step, so framework components need no frame
/// hooks of their own, and it holds the player references the rest of the game looks up.
/// </summary>
[OnePerScene]
public sealed class GameManager : FrameworkManager<GameManager>
{
    /// <summary>Init operations of the framework managers, run once at the level's start.</summary>
    public sealed class m_InitAll : CallbackChain
    {
        protected override string Label => "init chain";
    }

    /// <summary>Per-frame operations of the enabled <see cref="IUpdateOptimizer"/> components.</summary>
    public sealed class TickUpdate : CallbackChain
    {
        protected override string Label => "tick chain";
    }

    /// <summary>Per-physics-step operations of the enabled <see cref="IFixedUpdateOptimizer"/> components.</summary>
    public sealed class FixedTickUpdate : CallbackChain
    {
        protected override string Label => "fixed tick chain";
    }

    public const string MusicTag = "BGM";

    public const int LevelFrameRate = 60;

    [RuntimeOnly]
    public readonly m_InitAll m_InitAllBehavior = new();

    [RuntimeOnly]
    public readonly TickUpdate m_TickUpdate = new();

    [RuntimeOnly]
    public readonly FixedTickUpdate m_FixedTickUpdate = new();

    /// <summary>The player character's animator; its object carries the input manager and its transform is the player's placement.</summary>
    public Animator? Player;

    /// <summary>The player's visible body.</summary>
    public SceneObject? PlayerMesh;

    /// <summary>An effect object on the player, switched by the instance facade.</summary>
    public SceneObject? PlayerParticle;

    /// <summary>The input manager on the player's object, found when the level starts.</summary>
    [RuntimeOnly]
    public ControllerInputManager? Controller;

    /// <summary>The scene's game manager: the slot holder, or the first one in the loaded scenes.</summary>
    public static GameManager? Instance => ManagerSearch.Find<GameManager>();

    /// <summary>Appends a participant's tick to the scene's game manager; nothing happens without one.</summary>
    public static void AddTick(IUpdateOptimizer participant) => Instance?.m_TickUpdate.Add(participant.TickUpdate);

    /// <summary>Removes a participant's last tick entry; nothing happens when no game manager is left.</summary>
    public static void RemoveTick(IUpdateOptimizer participant) => Instance?.m_TickUpdate.Remove(participant.TickUpdate);

    public static void AddFixedTick(IFixedUpdateOptimizer participant) => Instance?.m_FixedTickUpdate.Add(participant.FixedTickUpdate);

    public static void RemoveFixedTick(IFixedUpdateOptimizer participant) => Instance?.m_FixedTickUpdate.Remove(participant.FixedTickUpdate);

    /// <summary>
    /// The init registration a framework manager makes when it is created: its Init joins
    /// the init chain when its InitFromGameManager flag is set. Returns whether it joined.
    /// </summary>
    public static bool RegisterInit(bool initFromGameManager, Action init)
    {
        if (!initFromGameManager)
        {
            return false;
        }

        var manager = Instance;
        if (manager is null)
        {
            return false;
        }

        manager.m_InitAllBehavior.Add(init);
        return true;
    }

    protected override void OnStart() => InitAllBehavior();

    protected override void OnFrame() => m_TickUpdate.Run();

    protected override void OnFixedStep() => m_FixedTickUpdate.Run();

    /// <summary>The start of the level: frame rate, the player's controller, the init chain, the menu music.</summary>
    public void InitAllBehavior()
    {
        Time.TargetFrameRate = LevelFrameRate;
        Controller = Player.IsAlive() ? Player.Object.GetComponent<ControllerInputManager>() : null;
        m_InitAllBehavior.Run();
        MuteMusic();
    }

    private static void MuteMusic()
    {
        var music = Objects.FindWithTag(MusicTag);
        if (music is null)
        {
            return;
        }

        var components = music.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Brackwater.Engine.Audio.AudioSource audio)
            {
                audio.Mute = true;
            }
        }
    }

    /// <summary>Deletes all stored progress and reloads the level, which is now level 0.</summary>
    public void ResetGame()
    {
        Prefs.DeleteAll();
        UIManager.Instance?.Restart();
    }

    public void CurrentActivityFailed() => ActivityManager.Instance?.CurrentActivityFailed();

    public void SetControlls(bool value)
    {
        if (Controller is not null)
        {
            Controller.CanControl = value;
        }
    }

    /// <summary>The player takes the world position and rotation of <paramref name="t"/>.</summary>
    public void SetPlayerPosition(Transform t)
    {
        if (Player.IsAlive() && t is not null)
        {
            TarnMethods.Align(Player.Transform, t);
        }
    }

    public void TimeScale(float time) => Time.TimeScale = time;

    public void ShowAdds()
    {
        Log.Info("ShowingAdd");
        try
        {
            AddsCalling.Show_Ads();
        }
        catch (Exception)
        {
            Log.Info(nameof(ShowAdds));
        }
    }

    public void RewardedAds()
    {
        Log.Info("ShowingRewardedVideo");
        try
        {
            AddsCalling.Show_Rewarded_Ads();
        }
        catch (Exception)
        {
            Log.Info(nameof(RewardedAds));
        }
    }

    /// <summary>Reports a screen view named <paramref name="str"/> and writes it to the log.</summary>
    public void GoogleAnalytic(string str)
    {
        AnalyticsCalls.ScreenView(str);
        Log.Info(str);
    }
}

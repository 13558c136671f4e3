namespace Tarn;

/// <summary>
/// A framework manager initialised in one known step: with <see cref="InitFromGameManager"/> set
/// its <see cref="Init"/> joins the game manager's init chain when it is created and runs when the
/// level starts; without it, the manager runs <see cref="Init"/> itself when it starts. Either
/// way Init runs once.
/// </summary>
public abstract class InitChainManager<TSelf> : FrameworkManager<TSelf>
    where TSelf : InitChainManager<TSelf>
{
    public bool InitFromGameManager = true;

    public abstract void Init();

    private protected override void JoinGameManager() => GameManager.RegisterInit(InitFromGameManager, Init);

    protected override void OnStart()
    {
        if (!InitFromGameManager)
        {
            Init();
        }
    }
}

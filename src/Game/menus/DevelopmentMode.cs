/// <summary>
/// Whether the run offers the screens kept for development (the two level carousels and
/// unlocking every level). A player's menu leads to the levels one way only, through the grid.
/// </summary>
public static class DevelopmentMode
{
    // Off again in every new world.
    private static readonly WorldLocal<State> Local = new();

    public static bool Enabled
    {
        get => Local.Value?.Enabled ?? false;
        set => Local.Get(static () => new State()).Enabled = value;
    }

    private sealed class State
    {
        public bool Enabled;
    }
}

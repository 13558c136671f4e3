/// <summary>
/// Whether the run offers the screens kept for development (the two level carousels and
/// unlocking every level). A player's menu leads to the levels one way only, through the grid.
/// </summary>
public static class DevelopmentMode
{
    static DevelopmentMode() => Runtime.OnReset(static () => Enabled = false);

    public static bool Enabled { get; set; }
}

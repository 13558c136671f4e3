using Brackwater.Engine.UI;

/// <summary>A plain "Loading…" screen for the scenes that only pass the player on.</summary>
public sealed class LoadingScreenView : Component
{
    protected override void OnCreated()
    {
        var canvas = MenuUi.Screen(Transform, "Loading Canvas");
        MenuUi.Backdrop("Sky", canvas.Transform, MenuUi.Night);
        MenuUi.Title(canvas.Transform, "Loading…", Vector2.Zero, 96f);
    }
}

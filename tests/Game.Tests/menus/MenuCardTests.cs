/*
 * Opens each card of the shipped main menu and checks it against the buttons behind it in two
 * ways. The UI draw list, where later items cover earlier ones, shows that the buttons lie under
 * the dim, and a raycast at each button's centre shows that the card takes the tap.
 */
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.Menus;

/// <summary>A card lying over the main menu dims every button behind it alike and takes their taps.</summary>
public class MenuCardTests : MenuContentTest
{
    /// <summary>
    /// Climbs the parents from t, so root itself counts as being under root.
    /// </summary>
    private static bool Under(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
    }

    [Theory]
    [InlineData(null, "Welcome")]
    [InlineData("Characters", "Character Chooser")]
    [InlineData("Settings", "Settings Panel")]
    public void EveryButtonBehindAnOpenCardLiesUnderItsDimAndCannotBeTapped(string? opener, string card)
    {
        // The stored flag keeps the welcome card from opening by itself; the case without an
        // opener leaves it unset to get that card.
        if (opener is not null)
        {
            Prefs.SetInt("MenuWelcome", 1);
        }

        Load("MainMenu");
        Seconds(1.5f);
        if (opener is not null)
        {
            ButtonNamed(opener).Click();
        }

        Frames(2);
        var dim = Objects.FindByName(card);
        Assert.NotNull(dim);
        Assert.True(dim!.ActiveInHierarchy);
        var ui = Runtime.System<UiSystem>();
        var items = ui.DrawList;
        int dimAt = -1;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic.Object == dim)
            {
                dimAt = i;
            }
        }

        Assert.True(dimAt >= 0, card + " is not drawn");
        // The card's own buttons are left out, since they are meant to lie above the dim.
        var behind = Find<MainMenuView>().GetComponentsInChildren<Button>().Where(b => b.Object.ActiveInHierarchy && !Under(b.Transform, dim.Transform)).ToList();
        // Without enough buttons the checks below would pass with nothing to test.
        Assert.True(behind.Count >= 7, "the menu's buttons were not found");
        for (int i = 0; i < items.Count; i++)
        {
            // Labels and icons inside a button count as part of it; an item with no owner belongs
            // to no button behind the card.
            var owner = behind.FirstOrDefault(b => Under(items[i].Graphic.Transform, b.Transform));
            Assert.True(owner is null || i < dimAt, $"'{owner?.Object.Name}' ({items[i].Graphic.Object.Name}) is drawn over the dim of '{card}'");
        }

        foreach (var button in behind)
        {
            var r = button.GetComponent<RectTransform>()!.ScreenRect;
            var hit = ui.Raycast(new Vector2(r.X + (r.Width / 2f), r.Y + (r.Height / 2f)));
            Assert.True(hit is not null && Under(hit.Transform, dim.Transform), $"a tap on '{button.Object.Name}' reaches {hit?.Object.Name ?? "nothing"}, not the card");
        }
    }
}

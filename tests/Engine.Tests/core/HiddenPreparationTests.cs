/*
 * Checks when PrepareWhileHidden is called on components that wake without being shown. Stand
 * writes its hooks into a shared journal, and the tests compare the journal with the exact order
 * expected, once for a loaded scene and once for a copied template. Hidden components are prepared
 * instead of created, and creation follows when they are first shown.
 */
namespace Brackwater.Engine.Tests.Core;

public class HiddenPreparationTests : EngineTest
{
    private sealed class Stand : Component, IPreparedWhileHidden
    {
        public static readonly List<string> Journal = new();

        public void PrepareWhileHidden() => Journal.Add("prepared " + Object.Name);

        protected override void OnCreated() => Journal.Add("created " + Object.Name);
    }

    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the static journal starts empty
    /// every time.
    /// </summary>
    public HiddenPreparationTests() => Stand.Journal.Clear();

    [Fact]
    public void OnlyObjectsThatWakeHiddenArePreparedOnceAfterTheShownOnesWoke()
    {
        SceneObject? hidden = null;
        LoadCodeScene("Quay", b =>
        {
            var shown = b.CreateObject("Shown");
            shown.AddComponent<Stand>();
            hidden = b.CreateObject("Hidden");
            hidden.AddComponent<Stand>();
            hidden.SetActive(false);

            // Hidden through its parent, though active itself.
            var inside = b.CreateObject("Inside");
            inside.Transform.SetParent(hidden.Transform);
            inside.AddComponent<Stand>();
        });

        Assert.Equal<string>(["created Shown", "prepared Hidden", "prepared Inside"], Stand.Journal);

        // Showing the parent creates it and then the object inside, and no second "prepared" entry
        // appears.
        hidden!.SetActive(true);
        Frames(2);
        Assert.Equal<string>(["created Shown", "prepared Hidden", "prepared Inside", "created Hidden", "created Inside"], Stand.Journal);
    }

    [Fact]
    public void AHiddenPartOfACopyIsPreparedWhenTheCopyWakes()
    {
        var template = new SceneObject("Template");
        var part = new SceneObject("Part");
        part.Transform.SetParent(template.Transform);
        part.AddComponent<Stand>();
        part.SetActive(false);
        // Part was still shown when its Stand was added, so "created Part" is already in the
        // journal and has to go before the copy is made.
        Stand.Journal.Clear();

        var copy = Objects.Instantiate(template);

        Assert.Equal<string>(["prepared Part"], Stand.Journal);
        Assert.NotSame(template, copy);
    }
}

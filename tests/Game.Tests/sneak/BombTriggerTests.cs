/*
 * Places a bomb at a chosen distance from the hero and checks what BombTrigger makes of it. One
 * frame lets the trigger compare that distance with its range and set the button's sprite and
 * glow; Blast is then called directly and must raise one of two event lists, each counted by its
 * own probe.
 */
using Brackwater.Engine.Animation;
using Brackwater.Engine.UI;

namespace Brackwater.Game.Tests.Sneak;

public class BombTriggerTests : GameTest
{
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(3f, false)]
    [InlineData(7f, false)]
    public void TheBlastButtonLightsOnlyStrictlyWithinRangeAndBlastCallsTheMatchingList(float distance, bool inRange)
    {
        BombTrigger trigger = null!;
        Image button = null!;
        Animator glow = null!;
        EventProbe blasted = null!;
        EventProbe fizzled = null!;
        var can = new Sprite("can", 1, 1, new byte[4]);
        var cannot = new Sprite("cannot", 1, 1, new byte[4]);
        LoadScene("Yard", b =>
        {
            var bomb = b.CreateObject("Bomb").Transform;
            // The offset is along X alone, so the theory's distance can be compared directly with
            // the range of 3: 2.9 is inside, while exactly 3 already counts as outside.
            bomb.Position = new Vector3(distance, 0, 0);
            var buttonObject = b.CreateObject("BlastButton");
            button = buttonObject.AddComponent<Image>();
            glow = buttonObject.AddComponent<Animator>();
            blasted = Make<EventProbe>(b, "Blasted");
            fizzled = Make<EventProbe>(b, "Fizzled");
            trigger = Make<BombTrigger>(b, "Hero");
            trigger.Bomb = bomb;
            trigger.Range = 3f;
            trigger.BlastButton = button;
            trigger.CanBlastImage = can;
            trigger.CannotBlastImage = cannot;
            trigger.InRangeEvents = CallOf(blasted, nameof(EventProbe.Hit));
            trigger.OutRangeEvents = CallOf(fizzled, nameof(EventProbe.Hit));
        });
        Frames(1);
        Assert.Equal(inRange, trigger.CanBlast);
        // Compared by reference, as the two sprites differ in nothing but their name.
        Assert.Same(inRange ? can : cannot, button.Sprite);
        Assert.Equal(inRange, glow.Enabled);
        trigger.Blast();
        // Both counters are checked together, so a blast that raised both lists, or neither, fails
        // as well.
        Assert.Equal((inRange ? 1 : 0, inRange ? 0 : 1), (blasted.Hits, fizzled.Hits));
    }
}

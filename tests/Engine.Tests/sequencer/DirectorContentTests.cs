/*
 * Plays a cutscene through a Director written wholly in scene YAML, to show that its asset, stream
 * bindings and signal events all resolve by name. The asset is registered first, the scene is
 * loaded, and the runtime is stepped past the end.
 */
using Brackwater.Engine.Content;
using Brackwater.Engine.Sequencer;
using Brackwater.Engine.Tests.Content;

namespace Brackwater.Engine.Tests.Sequencer;

public class DirectorContentTests : ContentTest
{
    [Fact]
    public void ADirectorWrittenInASceneNamesItsCutsceneBindsItsStreamsAndRunsItsSignals()
    {
        var asset = new Cutscene("DoorScene") { FixedDuration = 1f };
        asset.Add(new ActivationTrack { StreamName = "Door" }).Range(0f, 1f);
        asset.Add(new MarkerTrack()).At(0.5f, "Knock");
        // Must come before Load, as the scene refers to the asset by this name.
        Assets.Register("cutscene", "DoorScene", asset);
        try
        {
            Load("""
                objects:
                  - name: Door
                    active: false
                  - name: Logger
                    components: [Probe]
                  - name: Cutscene
                    components:
                      - type: Director
                        fields:
                          Asset: cutscene/DoorScene
                          WrapMode: None
                          Bindings:
                            - {Stream: Door, Target: Door}
                          Signals:
                            - Name: Knock
                              Events:
                                - {target: Logger, component: Probe, operation: Add, argument: 1}
                """);
            var door = Obj("Door");
            // Ten frames are about 0.17 s, inside the door's range, so the inactive door is now
            // shown.
            Runtime.Run(10, 1f / 60f);
            Assert.True(door.ActiveSelf);
            // Seventy frames make about 1.17 s, past the marker at 0.5 s and the end at 1 s. The
            // probe's total of 1 shows that the signal ran once, and the stopped play puts the
            // door back to inactive.
            Runtime.Run(60, 1f / 60f);
            Assert.Equal(1f, Find<Probe>("Logger").Total);
            Assert.Equal(DirectorState.Stopped, Find<Director>("Cutscene").State);
            Assert.False(door.ActiveSelf);
        }
        finally
        {
            Assets.Unregister("cutscene", "DoorScene");
        }
    }
}

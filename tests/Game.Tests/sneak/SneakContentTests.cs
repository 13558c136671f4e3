/*
 * Writes a scene as text to a temporary folder, loads it by name and checks that the values under
 * each component's fields reach the live objects. The text goes through a ContentSceneSource and
 * LoadScene, and one Runtime.Step runs before anything is looked up. Object, component, list and
 * asset references are covered, as are plain numbers and a colour.
 */
using Brackwater.Engine.Content;
using Brackwater.Engine.Rendering;
using Tarn;

namespace Brackwater.Game.Tests.Sneak;

/// <summary>A level file can wire the watcher, the sneaker and the duel by their field names.</summary>
public sealed class SneakContentTests : GameTest
{
    /// <summary>
    /// References take several forms here: a bare object name, a mapping that names object and
    /// component, a slash path to a child such as Spots/A, and an asset key such as sound/click.
    /// </summary>
    private const string Yard = """
        format: 1
        scene: YardTest
        objects:
          - name: Sight
            active: false
          - name: Volume
            components:
              - type: PostProcessVolume
          - name: Watcher
            components:
              - type: Eyesight
                fields:
                  Sight: Sight
                  GlobalVolume: {ref: Volume, component: PostProcessVolume}
                  NormalVolume: profile/LevelLook
          - name: Spots
            children:
              - {name: A, position: [0, 0, 3]}
              - {name: B, position: [0, 0, 6]}
          - name: Nell
            components:
              - type: SneakIn
                fields:
                  StartPoint: Spots
                  EndingPoints: [Spots/A, Spots/B]
                  Cando: true
                  Clips: [sound/click]
          - name: AimPoint
            components:
              - type: GunMechanics
                fields:
                  AimPoints: Spots
                  layerMask: 128
                  movementDuration: 1.5
                  HitSfx: [sound/click, sound/click]
                  onTarget: "#00ff00"
        """;

    [Fact]
    public void ALevelFileWiresTheWatcherTheSneakerAndTheDuel()
    {
        var dir = Directory.CreateTempSubdirectory("yard");
        try
        {
            Brackwater.Engine.Audio.AudioSynth.RegisterAssets();
            Directory.CreateDirectory(Path.Combine(dir.FullName, "scenes"));
            Directory.CreateDirectory(Path.Combine(dir.FullName, "prefabs"));
            File.WriteAllText(Path.Combine(dir.FullName, "scenes", "YardTest.scene.yaml"), Yard);
            // The text gives component types by short name only, so the source is handed the
            // engine and game assemblies to find them in.
            SceneManager.AddSource(new ContentSceneSource(dir.FullName, [typeof(Runtime).Assembly, typeof(GameSetup).Assembly]));
            var op = SceneManager.LoadScene("YardTest");
            Runtime.Step(Frame);
            // Passing op.Error as the message makes a failed load print its own reason.
            Assert.True(op.Error is null, op.Error);

            var eye = Objects.FindFirst<Eyesight>()!;
            Assert.Equal("Sight", eye.Sight!.Name);
            Assert.Equal("LevelLook", eye.NormalVolume!.Name);
            // The text gives Volume no profile, so finding the same instance there shows that it
            // was handed over from the watcher's field.
            Assert.Same(eye.NormalVolume, Objects.FindByName("Volume")!.GetComponent<PostProcessVolume>()!.Profile);

            var sneak = Objects.FindFirst<SneakIn>()!;
            Assert.Equal(["A", "B"], sneak.EndingPoints.Select(t => t.Object.Name));
            // EndPoint is not in the text; it comes from the first entry of EndingPoints.
            Assert.Equal("A", sneak.EndPoint!.Object.Name);
            Assert.Single(sneak.Clips);

            var gun = Objects.FindFirst<GunMechanics>()!;
            Assert.Equal(2, gun.AimPoints!.ChildCount);
            Assert.Equal(128, gun.layerMask);
            Assert.Equal(1.5f, gun.movementDuration);
            Assert.Equal(2, gun.HitSfx.Length);
            Assert.Equal(Color.Green, gun.onTarget);
            Assert.Empty(Errors);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}

using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brackwater.Engine;
using Brackwater.Engine.Content;
using Brackwater.Game;
using Tarn;

namespace Brackwater.Bench;

/// <summary>
/// A ring of opponents on the fight test ground, each chasing the heroine over the navigation
/// map and striking in rhythm once close, through the full fighter: agent, character
/// controller, state machine with the attack states, hit box tests and health. The heroine
/// stands and takes it (she has no bars, so she never falls).
/// </summary>
[MemoryDiagnoser]
public class BrawlBenchmarks
{
    private const float Frame = 1f / 60f;

    [Params(1, 20)]
    public int Opponents { get; set; }

    /// <summary>Hits the heroine took during setup and the measured frames.</summary>
    public int HitsTaken { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        Runtime.Reset();
        Runtime.IsHeadless = true;
        GameSetup.Install(1);
        var content = ContentPaths.Locate() ?? throw new InvalidOperationException("the content folder was not found");
        SceneManager.AddSource(new ContentSceneSource(content, [typeof(Runtime).Assembly, typeof(GameSetup).Assembly]));
        var load = SceneManager.LoadScene("FightTest");
        Runtime.Step(Frame);
        if (load.Error is not null)
        {
            throw new InvalidOperationException(load.Error);
        }

        var player = GameManager.Instance!.Player!;
        var first = Objects.FindByName("Brawler")!;
        var centre = player.Transform.Position;
        for (int i = 0; i < Opponents; i++)
        {
            float a = i * (MathF.PI * 2f / Opponents);
            var spot = centre + new Vector3(MathF.Cos(a) * 8f, 0f, MathF.Sin(a) * 8f);
            var o = i == 0 ? first : Objects.Instantiate(first);
            o.Transform.Position = spot;
        }

        var health = player.GetComponent<CharacterHealth>()!;
        health.OnDamage = new Brackwater.Engine.Events.SceneEvent();
        health.OnDamage.AddListener(() => HitsTaken++);

        // They come in from 8 m and settle into their rhythm round her.
        Runtime.Run(900, Frame);
    }

    [Benchmark]
    public void BrawlFrame() => Runtime.Step(Frame);
}

using BenchmarkDotNet.Attributes;
using Brackwater.Engine;
using Brackwater.Engine.IO;
using Brackwater.Game.Save;
using Brackwater.TestSupport;

namespace Brackwater.Bench;

/// <summary>
/// Opening the preference file and reading the save file at a launch, next to a good backup,
/// when the file at the name is good, damaged, or one of the odd things a data folder can hold
/// (a pipe, a link to an endless device, a file past the read limit, a folder). A damaged or odd
/// file costs a warning, the backup and a write back; none may cost a hang.
/// </summary>
[MemoryDiagnoser]
public class DataFolderBenchmarks
{
    private static readonly byte[] GoodPrefs = "{\"version\": 1, \"values\": {\"UnlockLevel\": 9, \"Cash\": 1}}"u8.ToArray();

    private readonly string _root = Path.Combine(Path.GetTempPath(), "bw-bench-data-" + Guid.NewGuid().ToString("N"));
    private byte[] _goodSave = [];

    [Params("good", "damaged", "fifo", "link-to-zero", "oversize", "folder")]
    public string Case { get; set; } = "good";

    private string PrefsPath => Path.Combine(_root, PrefStore.FileName);

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSink(static _ => { });
        AppPaths.PersistentData = _root;
        _goodSave = GameDataCodec.Encode(new GameData { m_PlayerData = new PlayerData(777) });
    }

    // The opening below repairs what it found, so every opening starts from the case again.
    [IterationSetup(Target = nameof(OpenPreferences))]
    public void LayOutPreferences() => LayOut(PrefsPath, GoodPrefs, Truncated(GoodPrefs));

    [IterationSetup(Target = nameof(LoadSaveFile))]
    public void LayOutSaveFile() => LayOut(SaveLoadData.FilePath, _goodSave, Truncated(_goodSave));

    [Benchmark]
    public int OpenPreferences() => new PrefStore(PrefsPath).GetInt("UnlockLevel");

    [Benchmark]
    public int LoadSaveFile() => SaveLoadData.LoadData()?.m_PlayerData?.PlayerCoins ?? -1;

    [GlobalCleanup]
    public void Cleanup() => OddFiles.Clear(_root);

    private void LayOut(string path, byte[] good, byte[] damaged)
    {
        OddFiles.Clear(_root);
        Directory.CreateDirectory(_root);
        File.WriteAllBytes(SafeFile.BackupPath(path), good);
        switch (Case)
        {
            case "good":
                File.WriteAllBytes(path, good);
                break;
            case "damaged":
                File.WriteAllBytes(path, damaged);
                break;
            default:
                OddFiles.Make(Case, path);
                break;
        }
    }

    private static byte[] Truncated(byte[] bytes) => bytes[..(bytes.Length / 2)];
}

using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using Brackwater.Game.Cast;

namespace Brackwater.Game.Tests;

/// <summary>
/// The engine is the layer under the game: its compiled text (string literals, string constants
/// and type names) must not name the game's characters, clips, controllers, layers or controls.
/// Member names are left out: an engine word such as a button's "Interactable" flag or a pause
/// icon is the engine's own vocabulary, not a name taken from the game.
/// </summary>
public sealed class EngineNamesNothingOfTheGameTests
{
    public static TheoryData<string, string> GameNames()
    {
        var data = new TheoryData<string, string>();
        foreach (var name in CharacterLooks.Names)
        {
            data.Add("character look", name);
        }

        foreach (var (name, _) in HumanoidControllers.Catalogue)
        {
            data.Add("controller", name);
        }

        foreach (var name in HumanoidClips.Names)
        {
            data.Add("clip", name);
        }

        foreach (var (_, name) in GameLayers.Table)
        {
            data.Add("layer", name);
        }

        foreach (var binding in ControlBindings.All)
        {
            data.Add("control", binding.Action);
            if (binding.Button is { } button)
            {
                data.Add("button", button);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GameNames))]
    public void TheEngineAssemblyDoesNotNameIt(string kind, string name)
    {
        var hits = EngineWords.Value.Where(w => string.Equals(w.Text, name, StringComparison.Ordinal) || Qualifies(w.Text, name)).ToList();
        Assert.True(hits.Count == 0, $"the engine names the game's {kind} '{name}': {string.Join(", ", hits.Select(h => h.Where + " \"" + h.Text + "\""))}");
    }

    [Fact]
    public void TheScanReadsTheEnginesOwnWords()
    {
        var words = EngineWords.Value;
        Assert.Contains(words, w => w.Where == "type" && w.Text == nameof(Runtime));
        Assert.Contains(words, w => w.Where == "literal" && w.Text == "Ignore Raycast");
        Assert.Contains(words, w => w.Where == "constant" && w.Text == Brackwater.Engine.Characters.CharacterWardrobe.Hair);
    }

    // "clip/Walk" or "layer Player" name it as much as the bare word does.
    private static bool Qualifies(string text, string name) =>
        text.Length > name.Length && text.EndsWith(name, StringComparison.Ordinal) && text[^(name.Length + 1)] is '/' or ' ' or ':';

    private static readonly Lazy<List<(string Where, string Text)>> EngineWords = new(ReadEngine);

    private static List<(string Where, string Text)> ReadEngine()
    {
        using var stream = File.OpenRead(typeof(Runtime).Assembly.Location);
        using var pe = new PEReader(stream);
        var md = pe.GetMetadataReader();
        var words = new List<(string, string)>();
        var handle = MetadataTokens.UserStringHandle(1);
        while (!handle.IsNil)
        {
            words.Add(("literal", md.GetUserString(handle)));
            handle = md.GetNextHandle(handle);
        }

        foreach (var t in md.TypeDefinitions)
        {
            var type = md.GetTypeDefinition(t);
            words.Add(("type", md.GetString(type.Name)));
            foreach (var f in type.GetFields())
            {
                var field = md.GetFieldDefinition(f);
                var constant = field.GetDefaultValue();
                if (!constant.IsNil && md.GetConstant(constant) is { TypeCode: ConstantTypeCode.String } c)
                {
                    words.Add(("constant", md.GetBlobReader(c.Value).ReadUTF16(md.GetBlobReader(c.Value).Length)));
                }
            }
        }

        return words;
    }
}

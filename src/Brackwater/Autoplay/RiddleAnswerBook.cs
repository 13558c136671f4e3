namespace Brackwater.Autoplay;

/// <summary>
/// The riddles the bot knows, as a person who has heard them before knows them: the question
/// as it is written on the panel, and the answer to look for among the two shown.
/// </summary>
public static class RiddleAnswerBook
{
    private static readonly Dictionary<string, string> Answers = new(StringComparer.Ordinal)
    {
        ["What has hands and a face, but can never clap or smile?"] = "A clock",
        ["What gets wetter and wetter the more it dries?"] = "A towel",
        ["What has lots of keys, but cannot open a single door?"] = "A piano",
        ["The more of these you take, the more you leave behind. What are they?"] = "Footsteps",
        ["What has a neck but no head, and wears a cap?"] = "A bottle",
        ["What can you catch, but never throw?"] = "A cold",
        ["What goes up and up, but never comes down?"] = "Your age",
        ["I have a head and a tail, but no body at all. What am I?"] = "A coin",
    };

    /// <summary>The answer to a riddle as written, or null for one the bot has never heard.</summary>
    public static string? AnswerTo(string? riddle) => riddle is not null && Answers.TryGetValue(riddle, out var answer) ? answer : null;
}

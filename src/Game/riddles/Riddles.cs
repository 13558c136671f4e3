/// <summary>One riddle of a riddle panel's pool: the question, the answer that is right and the wrong ones to offer beside it.</summary>
public sealed class Riddles
{
    public string Riddle = "";

    public List<string> WrongAnswers = new();

    public string CorrectAnswer = "";

    /// <summary>Whether the panel can ask it: a question, a right answer and at least one wrong one.</summary>
    public bool IsComplete => !string.IsNullOrWhiteSpace(Riddle) && !string.IsNullOrWhiteSpace(CorrectAnswer) && WrongAnswers is { Count: > 0 };
}

namespace Brackwater.Playthrough.Tests;

/// <summary>The README's "How to play" table, read as the player reads it.</summary>
public static class ControlsTable
{
    /// <summary>The line the controls card must show for each row: "Action: keyboard / gamepad".</summary>
    public static List<string> CardLines()
    {
        var readme = FindReadme();
        var lines = new List<string>();
        bool inTable = false;
        foreach (var line in File.ReadLines(readme))
        {
            if (line.StartsWith("| Action | Keyboard", StringComparison.Ordinal))
            {
                inTable = true;
                continue;
            }

            if (!inTable || line.StartsWith("|---", StringComparison.Ordinal))
            {
                continue;
            }

            if (!line.StartsWith('|'))
            {
                break;
            }

            var cells = line.Trim('|').Split('|');
            string action = cells[0].Trim(), keys = cells[1].Trim(), pad = cells[2].Trim();
            lines.Add(pad.Length == 0 ? $"{action}: {keys}" : $"{action}: {keys} / {pad}");
        }

        Assert.NotEmpty(lines);
        return lines;
    }

    /// <summary>The table as it stands in the README, header included, one line per row.</summary>
    public static string Text()
    {
        var rows = new System.Text.StringBuilder();
        bool inTable = false;
        foreach (var line in File.ReadLines(FindReadme()))
        {
            inTable |= line.StartsWith("| Action | Keyboard", StringComparison.Ordinal);
            if (inTable && !line.StartsWith('|'))
            {
                break;
            }

            if (inTable)
            {
                rows.Append(line).Append('\n');
            }
        }

        return rows.ToString();
    }

    // The tests run from their build folder; the README sits beside the solution above it.
    private static string FindReadme()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var readme = Path.Combine(dir.FullName, "README.md");
            if (File.Exists(readme) && File.Exists(Path.Combine(dir.FullName, "Brackwater.sln")))
            {
                return readme;
            }
        }

        throw new InvalidOperationException("README.md was not found above the test's folder");
    }
}

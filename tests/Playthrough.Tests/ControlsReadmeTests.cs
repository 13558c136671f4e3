using Brackwater.Game;

namespace Brackwater.Playthrough.Tests;

public sealed class ControlsReadmeTests
{
    // The README's table is written from the same records the input layer and the card use; when
    // a binding changes, paste the expected table from this failure into the README.
    [Fact]
    public void TheReadmeTableIsTheOneTheBindingsMake()
    {
        Assert.Equal(ControlBindings.ReadmeTable(), ControlsTable.Text());
    }
}

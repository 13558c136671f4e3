namespace Brackwater.Engine.Tests.Core;

public class ColorTests
{
    [Theory]
    [InlineData("#FF8800", 1f, 0x88 / 255f, 0f, 1f)]
    [InlineData("ff880080", 1f, 0x88 / 255f, 0f, 0x80 / 255f)]
    public void HexTextReadsAsItsChannels(string hex, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Color.FromHex(hex));

    // Six or eight characters that are not all hex digits: a sign, a prefix, a space, a letter past F.
    [Theory]
    [InlineData("#-12345")]
    [InlineData("0x1234")]
    [InlineData("#12 345")]
    [InlineData("#GG0000")]
    [InlineData("+1234567")]
    public void TextThatIsNotSixOrEightHexDigitsIsAFormatError(string hex) =>
        Assert.Throws<FormatException>(() => Color.FromHex(hex));
}

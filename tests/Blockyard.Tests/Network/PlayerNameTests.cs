/*
 * Pins which player names PlayerNames.IsAllowed lets through, and that PlayerNames.Key gives
 * spellings differing in case the same key.
 */
using Blockyard.Settings;

namespace Blockyard.Tests.Network;

public sealed class PlayerNameTests
{
    /// <summary>
    /// The two alphabet rows have 20 and 21 letters, either side of the limit. Accented and
    /// full-width letters fail too.
    /// </summary>
    [Theory]
    [InlineData("a", true)]
    [InlineData("Ada_Lovelace-1815", true)]
    [InlineData("abcdefghijklmnopqrst", true)]
    [InlineData("abcdefghijklmnopqrstu", false)]
    [InlineData("", false)]
    [InlineData("two words", false)]
    [InlineData("../seed", false)]
    [InlineData("a.b", false)]
    [InlineData("Zoë", false)]
    [InlineData("ａｂ", false)]
    [InlineData("tab\t", false)]
    public void ANameIsOneToTwentyLettersDigitsUnderscoresOrDashes(string name, bool allowed) =>
        Assert.Equal(allowed, PlayerNames.IsAllowed(name));

    [Fact]
    public void NamesThatDifferInCaseOnlyAreOnePlayer() =>
        Assert.Equal(PlayerNames.Key("ADA_lovelace"), PlayerNames.Key("ada_Lovelace"));
}

/*
 * Checks that a password proof holds for the password, nonce and name it was made with, where the
 * name may differ in letter case but the password may not. Prove makes the bytes; Check gets the
 * expected password and must be given the same nonce.
 */
using Blockyard.Network.Protocol;

namespace Blockyard.Tests.Network;

public sealed class PasswordProofTests
{
    private static readonly byte[] Nonce = PasswordProof.NewNonce();

    [Theory]
    [InlineData("secret", "Ada", "secret", "Ada", true)]
    [InlineData("secret", "Ada", "secret", "ADA", true)]
    [InlineData("secret", "Ada", "Secret", "Ada", false)]
    [InlineData("secret", "Ada", "", "Ada", false)]
    [InlineData("secret", "Ada", "secret", "Bob", false)]
    public void AProofHoldsOnlyForItsPasswordAndName(string proved, string asName, string expected, string checkedName, bool holds) =>
        Assert.Equal(holds, PasswordProof.Check(expected, Nonce, checkedName, PasswordProof.Prove(proved, Nonce, asName)));

    [Fact]
    public void AProofIsWorthNothingForAnotherNonce()
    {
        var proof = PasswordProof.Prove("secret", Nonce, "Ada");

        // Password and name match here, so the fresh nonce alone must make the check fail.
        Assert.False(PasswordProof.Check("secret", PasswordProof.NewNonce(), "Ada", proof));
    }
}

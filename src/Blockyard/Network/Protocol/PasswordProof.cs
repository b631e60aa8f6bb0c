using System.Security.Cryptography;
using System.Text;
using Blockyard.Settings;

namespace Blockyard.Network.Protocol;

/// <summary>
/// A password never crosses the network: the server sends a fresh random nonce, and the client answers with
/// a keyed hash of that nonce and its name under the password. A recorded answer is worth nothing for the
/// next login, whose nonce differs.
/// </summary>
public static class PasswordProof
{
    public const int NonceBytes = 16;
    public const int ProofBytes = 32;

    public static byte[] NewNonce() => RandomNumberGenerator.GetBytes(NonceBytes);

    public static byte[] Prove(string password, ReadOnlySpan<byte> nonce, string name)
    {
        var key = Encoding.UTF8.GetBytes(password);
        var nameKey = Encoding.UTF8.GetBytes(PlayerNames.Key(name));
        var message = new byte[nonce.Length + nameKey.Length];
        nonce.CopyTo(message);
        nameKey.CopyTo(message.AsSpan(nonce.Length));
        return HMACSHA256.HashData(key, message);
    }

    public static bool Check(string password, ReadOnlySpan<byte> nonce, string name, ReadOnlySpan<byte> proof) =>
        CryptographicOperations.FixedTimeEquals(Prove(password, nonce, name), proof);
}

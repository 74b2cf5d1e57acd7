using System.Security.Cryptography;
using System.Text;

namespace Trampoline.Online;

/// <summary>
/// The string cipher (AES-256 in CBC mode with PKCS#7 padding, one key and IV for its life) and <see cref="Rot39"/>,
/// the self-inverse scrambler of the stats file. The key and the IV are settings: the defaults are
/// <see cref="DefaultKey"/> and <see cref="DefaultIV"/>, and whoever makes the cipher may pass others.
/// </summary>
public sealed class AES
{
    /// <summary>The default key: 32 ASCII characters, so a 256-bit key.</summary>
    public const string DefaultKey = "Tn5Rw8ZpLk3Hx6Vc9Bm2Qf7Gj4Ys1Ud0";

    /// <summary>The default initialisation vector: 16 ASCII characters, one AES block.</summary>
    public const string DefaultIV = "e8a0d6b4f2c9173e";

    /// <summary>
    /// The scrambler's 78 distinct characters, in an order of our own: a character at position p becomes the one at
    /// (p + 39) mod 78. Anything else (line breaks, blanks, quotes, letters beyond ASCII) passes unchanged.
    /// </summary>
    public const string ScrambleAlphabet = "q7Wm3Kx:Z0eR,uB5yN8iD1oF.vH6aJ9tL2gP-sC4nM_kQ{rT}jV[hX]cY+fG=bU@wE!dA/lI*pO#zS";

    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly byte[] key;
    private readonly byte[] key_IV;

    public AES()
        : this(DefaultKey, DefaultIV)
    {
    }

    /// <summary>A cipher with the ASCII bytes of <paramref name="keyText"/> (16, 24 or 32 characters) and <paramref name="ivText"/> (16).</summary>
    public AES(string keyText, string ivText)
    {
        ArgumentNullException.ThrowIfNull(keyText);
        ArgumentNullException.ThrowIfNull(ivText);
        key = Encoding.ASCII.GetBytes(keyText);
        key_IV = Encoding.ASCII.GetBytes(ivText);
    }

    /// <summary>The UTF-8 text encrypted; on any failure the ASCII bytes of "Error: " and the failure's message.</summary>
    public byte[] Encrypt(string? original)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            aes.IV = key_IV;
            return EncryptStringToBytes(original, aes.Key, aes.IV);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            return Encoding.ASCII.GetBytes(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error: {0}", e.Message));
        }
    }

    /// <summary>The text the bytes encrypt; on any failure "Error: " and the failure's message.</summary>
    public string Decrypt(byte[]? encrypted)
    {
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            aes.IV = key_IV;
            return DecryptStringFromBytes(encrypted, aes.Key, aes.IV);
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            return string.Format(System.Globalization.CultureInfo.InvariantCulture, "Error: {0}", e.Message);
        }
    }

    /// <summary>Swaps every character of the alphabet for the one 39 places on; applied twice it gives the input back.</summary>
    public string Rot39(string? input)
    {
        if (string.IsNullOrEmpty(input))
        {
            return string.Empty;
        }

        return string.Create(input.Length, input, static (output, source) =>
        {
            for (var i = 0; i < source.Length; i++)
            {
                var position = ScrambleAlphabet.IndexOf(source[i], StringComparison.Ordinal);
                output[i] = position < 0 ? source[i] : ScrambleAlphabet[(position + 39) % ScrambleAlphabet.Length];
            }
        });
    }

    private static byte[] EncryptStringToBytes(string? plainText, byte[] Key, byte[] IV)
    {
        CheckArguments(plainText, nameof(plainText), Key, IV);
        using var aes = Aes.Create();
        aes.Key = Key;
        aes.IV = IV;
        using var buffer = new MemoryStream();
        using (var stream = new CryptoStream(buffer, aes.CreateEncryptor(), CryptoStreamMode.Write))
        {
            var bytes = Utf8.GetBytes(plainText!);
            stream.Write(bytes);
        }

        return buffer.ToArray();
    }

    private static string DecryptStringFromBytes(byte[]? cipherText, byte[] Key, byte[] IV)
    {
        if (cipherText is null || cipherText.Length == 0)
        {
            throw new ArgumentNullException(nameof(cipherText));
        }

        CheckArguments("-", string.Empty, Key, IV);
        using var aes = Aes.Create();
        aes.Key = Key;
        aes.IV = IV;
        using var stream = new CryptoStream(new MemoryStream(cipherText), aes.CreateDecryptor(), CryptoStreamMode.Read);
        using var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static void CheckArguments(string? text, string textName, byte[]? Key, byte[]? IV)
    {
        if (string.IsNullOrEmpty(text))
        {
            throw new ArgumentNullException(textName);
        }

        if (Key is null || Key.Length == 0)
        {
            throw new ArgumentNullException(nameof(Key));
        }

        if (IV is null || IV.Length == 0)
        {
            throw new ArgumentNullException(nameof(IV));
        }
    }
}

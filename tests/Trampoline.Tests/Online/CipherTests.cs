/*
 * Checks the AES class from two sides: Encrypt and Decrypt under a key and IV, and Rot39, the
 * character scramble the tuning file is stored with. One cipher built without arguments serves the
 * tests; a second with another key shows that the key matters. Failures are expected as returned
 * text starting with "Error: " rather than as exceptions, so the tests read results where they
 * would otherwise catch.
 */
using System.Text;
using CsCheck;
using Trampoline.Online;

namespace Trampoline.Tests.Online;

public sealed class CipherTests
{
    private readonly AES cipher = new();

    [Theory]
    [InlineData("s")]
    [InlineData("{\"version\":3}")]
    [InlineData("Grüße aus Köln – 空中翻转 🤸")]
    [InlineData("exactly sixteen!")]
    public void DecryptingWhatWasEncrypted_GivesTheTextBack(string text)
    {
        var encrypted = cipher.Encrypt(text);

        // Whole 16-byte blocks are required for each text, including the one that already fills 16
        // bytes exactly.
        Assert.Equal(0, encrypted.Length % 16);
        Assert.NotEqual(Encoding.UTF8.GetBytes(text), encrypted);
        Assert.Equal(text, cipher.Decrypt(encrypted));
    }

    [Fact]
    public void TheDefaultKeyAndIV_AreTheSettingsDefaultsAndOtherSettingsGiveOtherBytes()
    {
        var other = new AES("0123456789abcdef0123456789abcdef", AES.DefaultIV);

        Assert.Equal(cipher.Encrypt("tuning"), new AES(AES.DefaultKey, AES.DefaultIV).Encrypt("tuning"));
        Assert.NotEqual(cipher.Encrypt("tuning"), other.Encrypt("tuning"));
        // Key, IV and text are fixed, so decrypting under the wrong key gives the same error text
        // in every run.
        Assert.StartsWith("Error: ", other.Decrypt(cipher.Encrypt("tuning")), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void EncryptingNothing_GivesTheErrorTextsBytesNamingPlainText(string? text)
    {
        var bytes = cipher.Encrypt(text);

        // Encrypt returns bytes even when it fails, so the message has to be decoded before it can
        // be read.
        var message = Encoding.ASCII.GetString(bytes);
        Assert.StartsWith("Error: ", message, StringComparison.Ordinal);
        Assert.Contains("plainText", message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(new byte[0], "cipherText")]
    [InlineData(new byte[] { 1, 2, 3 }, "Error: ")]
    public void DecryptingWhatIsNoCipherText_GivesAnErrorText(byte[] bytes, string expected) =>
        Assert.Contains(expected, cipher.Decrypt(bytes), StringComparison.Ordinal);

    [Fact]
    public void TheScrambleAlphabet_Holds78DistinctCharacters() =>
        Assert.Equal(78, AES.ScrambleAlphabet.Distinct().Count());

    [Fact]
    public void Rot39_ChangesEveryAlphabetCharacterAndNothingElse()
    {
        const string Json = "{\"version\":3,\n \"jumpPower\":0.5}";

        var scrambled = cipher.Rot39(Json);

        Assert.Equal(Json.Length, scrambled.Length);
        for (var i = 0; i < Json.Length; i++)
        {
            // Compares two truths per position: a character must differ after scrambling exactly
            // when the alphabet contains it, so the quotes and line break of JSON may stay only if
            // they are outside it.
            Assert.Equal(AES.ScrambleAlphabet.Contains(Json[i], StringComparison.Ordinal), scrambled[i] != Json[i]);
        }

        Assert.Equal(string.Empty, cipher.Rot39(null));
    }

    [Fact]
    public void Rot39Twice_GivesAnyTextBack() =>
        Gen.OneOf(Gen.String, Gen.String[Gen.Char[AES.ScrambleAlphabet + "\"\n é"], 0, 60])
            .Sample(text => cipher.Rot39(cipher.Rot39(text)) == text, iter: PropertyRuns.Cases);
}

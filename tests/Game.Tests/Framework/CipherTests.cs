using System.Security.Cryptography;
using Game.Framework;

namespace Game.Tests.Framework;

public class CipherTests
{
    private const string Pass20 = "0123456789abcdefXYZW";

    // Known answers made with an independent AES implementation (the openssl command line tool),
    // which is what a peer written in another language computes.
    [Theory]
    [InlineData("CFG_HERO", Pass20, "FWLGi2JZI692zmRSwpeO4Q==")]
    [InlineData("CFG_HERO", "0123456789abcdef", "FWLGi2JZI692zmRSwpeO4Q==")] // only the first 16 bytes count
    [InlineData("CFG_MONSTER", "short", "l2SEn7O/ZGDtnA1wL0n/uA==")]     // zero-padded, not repeated
    [InlineData("{\"cfgData\":[{\"no\":1,\"name\":\"영웅\"}]}", Pass20, "w6+YOIXrVtSWfvdr4tLtd7o53sFMQ/jrUXNq7rXgmQn3dpbMiBCHA65qAsO6qrG1")]
    public void Cache_cipher_matches_known_answers(string text, string pass, string expected)
    {
        Assert.Equal(expected, Util.Encrypt(text, pass));
        Assert.Equal(text, Util.Decrypt(expected, pass));
    }

    [Theory]
    [InlineData("player@example.com", "lMbvLMTlJBD2Ri/JOLjNEzBi2KeHARIxtGkO1JscokI=")]
    [InlineData("", "4JlV5RRxnRi6X/Zf7XcRug==")] // one padding block: 24 characters
    public void Login_cipher_matches_known_answers(string text, string expected)
    {
        Assert.Equal(expected, Util.EncryptWithPHP(text, "secretKey11"));
        Assert.Equal(text, Util.DecryptWithPHP(expected, "secretKey11"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("a")]
    [InlineData("exactly sixteen!")]
    [InlineData("영웅과 용의 전설 — ünïcødé ✓ 🐉")]
    [InlineData("{\"cfgData\":[],\"line\":\"a\\nb\"}")]
    public void Round_trips(string text)
    {
        Assert.Equal(text, Util.Decrypt(Util.Encrypt(text, Pass20), Pass20));
        Assert.Equal(text, Util.Decrypt(Util.Encrypt(text, ""), ""));
        Assert.Equal(text, Util.DecryptWithPHP(Util.EncryptWithPHP(text, "devAes-ApDU"), "devAes-ApDU"));
    }

    // The cache file names are looked up again at every start, so the same name must give the same text
    // every time; the answers come from the openssl command line tool, not from the code under test.
    [Theory]
    [InlineData("CFG_ITEM", Pass20, "G9taqFhM+L+0GysvaXsvGg==")]
    [InlineData("CFG_OPT", Pass20, "cRTBWJRZHpileU70VXvdOA==")]
    [InlineData("CFG_ITEM", "abc", "U07IfvWNaVd4RpLEz+m6VA==")]                 // a short pass phrase is zero-padded ...
    [InlineData("CFG_ITEM", "abcabcabcabcabca", "INe6i7U13mU3AEueimNj/Q==")]    // ... not repeated
    public void Cache_cipher_gives_the_same_known_text_every_time(string name, string pass, string expected)
    {
        Assert.Equal(expected, Util.Encrypt(name, pass));
        Assert.Equal(expected, Util.Encrypt(name, pass));
    }

    [Fact]
    public void Wrong_pass_phrase_or_damaged_text_fails_to_decipher()
    {
        var good = Util.Encrypt("CFG_ITEM table", Pass20);
        Assert.ThrowsAny<CryptographicException>(() => Util.Decrypt(good, "another pass phrase"));
        Assert.Throws<FormatException>(() => Util.Decrypt("not base64!!", Pass20));
        Assert.ThrowsAny<CryptographicException>(() => Util.Decrypt(good[..8], Pass20));
        Assert.ThrowsAny<CryptographicException>(() => Util.DecryptWithPHP(Util.EncryptWithPHP("a@b.c", "k1"), "k2"));
    }

    [Theory]
    [InlineData("l2SEn7O/ZGDtnA1wL0n/uA==", "l2SEn7O.ZGDtnA1wL0n.uA")]
    [InlineData("ab+c/d=", "ab+c.d")]
    [InlineData("", "")]
    public void File_name_from_base64(string base64, string expected) =>
        Assert.Equal(expected, Util.ReplaceFileName(base64));

    [Fact]
    public void Every_table_name_gives_a_distinct_safe_22_character_file_name()
    {
        string[] tables = ["CFG_HERO", "CFG_MONSTER", "CFG_BOSS", "CFG_OPT", "CFG_ITEM", "CFG_SKILL", "CFG_ACHIEVE",
            "CFG_QUEST", "CFG_REWARD_ITEM", "CFG_SHOP_PROD", "CFG_RUNE", "CFG_GUILD_MARK", "CFG_PAT_SKILL"];
        var names = tables.Select(t => Util.ReplaceFileName(Util.Encrypt(t, StaticSet.FILE_NAME_PASS))).ToList();
        Assert.Equal(tables.Length, names.Distinct().Count());
        Assert.All(names, n =>
        {
            Assert.Equal(22, n.Length);
            Assert.Matches("^[A-Za-z0-9+.]+$", n);
        });
    }
}

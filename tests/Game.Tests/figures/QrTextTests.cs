/*
 * Checks the comma-separated text that carries a figure from one device to another, and the
 * enciphered form of that text. The constructor sets up three parts, a player and the phase; each
 * test then writes or assembles a text and hands it to SetQrCodeString. Its answer is 0 for
 * accepted, -1 for a malformed text or wrong check value, -2 for the player's own code and 1 for a
 * phase refusal. A code must come from another player to be accepted, so tests call
 * PlayerData.Initialize between writing and reading.
 */
using System.Globalization;
using Kelva.Engine;
using Kelva.Game.Content.Network;
using Kelva.Game.Figures;
using static Kelva.Game.Content.Network.KelvaTimer.State;

namespace Kelva.Game.Tests.Figures;

public sealed class QrTextTests : FigureFixture
{
    /// <summary>
    /// Must differ from the current player's id, or the rows that expect 0 would be refused as the
    /// player's own code.
    /// </summary>
    private const string Writer = "0f1e2d3c-4b5a-6978-8796-a5b4c3d2e1f0";

    public QrTextTests()
    {
        Settings(BaseSettings);
        Champions([new Part(1, Hp: 900), new Part(2, Hp: 900), new Part(3, Hp: 900)]);
        PlayerData.Initialize();
        // The row of Texts that expects 1 counts on this phase; a code written now ends in 0.
        Phase(SERVICE1);
    }

    /// <summary>
    /// The ids and the phase are objects so that a row can put unreadable text such as "x" or
    /// "later" in a numeric field.
    /// </summary>
    private static string Text(object head, object body, object land, string owner, int check, object phase) =>
        string.Join(",", head, body, land, owner, check.ToString(CultureInfo.InvariantCulture), phase);

    /// <summary>
    /// Takes the check value from the code under test, so the tests pin when it must match and not
    /// its formula.
    /// </summary>
    private static int Check(int h, int b, int l) => PlayerData.KelvaInfo.CheckValue(h, b, l);

    [Fact]
    public void A_written_text_reads_back_on_another_device()
    {
        var text = new PlayerData.KelvaInfo(1, 2, 3).GetQrCodeString();
        string writer = PlayerData.player!.uniqueId;
        Assert.Equal(Text(1, 2, 3, writer, Check(1, 2, 3), 0), text);

        PlayerData.Initialize(); // another player with a new unique id
        var read = new PlayerData.KelvaInfo();
        Assert.Equal(0, read.SetQrCodeString(text));
        Assert.Equal(new[] { 1, 2, 3 }, read.partsIds);
        Assert.Equal(writer, read.uniqueId);
        Assert.True(read.isEnable);
        Assert.Equal(810, read.battleHp); // rarity sum 3 gives rarity 2, factor 0.9
    }

    /// <summary>
    /// xUnit reads these rows without building the test class, so Check has to work before the
    /// constructor's setup. An id that is no number or exceeds the int range reads as -1: "x"
    /// passes with the check value of -1,2,3 and fails with that of 1,2,3. Spaces and a plus sign
    /// are accepted, ids 7 to 9 pass without a part row, and an unreadable phase does not refuse
    /// the code.
    /// </summary>
    public static TheoryData<string, int> Texts() => new()
    {
        { Text(1, 2, 3, Writer, Check(1, 2, 3), 0), 0 },
        { Text(1, 2, 3, Writer, Check(1, 2, 3), 0) + ",", -1 },
        { "1,2,3," + Writer + "," + Check(1, 2, 3), -1 },
        { "", -1 },
        { Text(1, 2, 3, Writer, Check(1, 2, 3) + 1, 0), -1 },
        { Text("x", 2, 3, Writer, Check(-1, 2, 3), 0), 0 },
        { Text("x", 2, 3, Writer, Check(1, 2, 3), 0), -1 },
        { Text(" +1", 2, "3 ", Writer, Check(1, 2, 3), 0), 0 },
        { Text("99999999999", 2, 3, Writer, Check(-1, 2, 3), 0), 0 },
        { Text(1, 2, 3, Writer, Check(1, 2, 3), "later"), 0 },
        { Text(1, 2, 3, Writer, Check(1, 2, 3), 1), 1 },
        { Text(7, 8, 9, Writer, Check(7, 8, 9), 0), 0 },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void Reader_checks_fields_then_check_value_then_phase(string text, int expected)
    {
        var read = new PlayerData.KelvaInfo();
        Assert.Equal(expected, read.SetQrCodeString(text));
    }

    /// <summary>
    /// Ids and owner are stored before the check value is compared, while isEnable and battleHp are
    /// set only after it passes. A text with five fields fails earlier still, so its ids stay at
    /// -1.
    /// </summary>
    [Fact]
    public void A_rejected_text_leaves_its_ids_but_derives_nothing()
    {
        var read = new PlayerData.KelvaInfo();
        Assert.Equal(-1, read.SetQrCodeString(Text(1, 2, 3, Writer, 12345, 0)));
        Assert.Equal(new[] { 1, 2, 3 }, read.partsIds);
        Assert.Equal(Writer, read.uniqueId);
        Assert.False(read.isEnable);
        Assert.Equal(0, read.battleHp);

        var fiveFields = new PlayerData.KelvaInfo();
        Assert.Equal(-1, fiveFields.SetQrCodeString("4,5,6," + Writer + ",0"));
        Assert.Equal(new[] { -1, -1, -1 }, fiveFields.partsIds);
    }

    /// <summary>
    /// The phase is read twice, once when writing and once when reading, so each row sets it before
    /// both steps. Only reading in SERVICE1 refuses, and only codes written in a later phase.
    /// </summary>
    [Theory]
    [InlineData(SERVICE2, SERVICE1, 1)]
    [InlineData(SERVICE2, SERVICE2, 0)]
    [InlineData(SERVICE2, BEFORE_SERVICE, 0)]
    [InlineData(SERVICE2, END_SERVICE, 0)]
    [InlineData(SERVICE2, CONNECT_ERROR, 0)]
    [InlineData(SERVICE1, SERVICE1, 0)]
    [InlineData(SERVICE1, SERVICE2, 0)]
    [InlineData(END_SERVICE, SERVICE1, 1)]
    public void A_code_of_a_later_phase_is_refused_in_the_first(KelvaTimer.State written, KelvaTimer.State read, int expected)
    {
        Phase(written);
        var text = new PlayerData.KelvaInfo(1, 2, 3).GetQrCodeString();
        PlayerData.Initialize();
        Phase(read);
        Assert.Equal(expected, new PlayerData.KelvaInfo().SetQrCodeString(text));
    }

    [Fact]
    public void Own_code_is_refused_but_only_after_the_check_value()
    {
        string own = PlayerData.player!.uniqueId;
        Assert.Equal(-2, new PlayerData.KelvaInfo().SetQrCodeString(new PlayerData.KelvaInfo(1, 2, 3).GetQrCodeString()));
        Assert.Equal(-1, new PlayerData.KelvaInfo().SetQrCodeString(Text(1, 2, 3, own, Check(1, 2, 3) - 1, 0)));
        // the comparison is exact
        Assert.Equal(0, new PlayerData.KelvaInfo().SetQrCodeString(Text(1, 2, 3, own.ToUpperInvariant(), Check(1, 2, 3), 0)));
    }

    [Fact]
    public void Payload_cipher_round_trips_with_the_shared_key()
    {
        var text = new PlayerData.KelvaInfo(1, 2, 3).GetQrCodeString();
        var hex = QRCode.EncipherText(text);

        Assert.Matches("^[0-9a-f]+$", hex);
        // Padding adds at least one byte, so a full last block gains another: 47 characters make 3
        // blocks and 96 hex digits, 48 make 4 blocks and 128.
        Assert.Equal(32 * (text.Length / 16 + 1), hex.Length);
        Assert.Equal(text, QRCode.DecipherText(hex));
        Assert.Equal(32, QRCode.key.Length);
        Assert.Equal(32, QRCode.iv.Length);
        Assert.DoesNotContain(QRCode.key, QRCodeSettings.Current.ToString());
        Assert.DoesNotContain(host.Logs, l => l.Message.Contains(QRCode.key) || l.Message.Contains(QRCode.iv));

        // Cutting 32 digits removes the last cipher block and the padding with it.
        Assert.ThrowsAny<Exception>(() => QRCode.DecipherText(hex[..^32]));
        Assert.ThrowsAny<Exception>(() => QRCode.DecipherText("zz"));
    }

    [Fact]
    public void The_key_pair_is_the_build_setting_and_another_pair_cannot_read_its_codes()
    {
        var built = QRCodeSettings.Build;
        Assert.Same(built, QRCodeSettings.Current);
        Assert.Matches("^[0-9A-Za-z]{32}$", built.key);
        Assert.Matches("^[0-9A-Za-z]{32}$", built.iv);
        var hex = QRCode.EncipherText("1,2,3," + new string('a', 36) + ",0,0");

        // Replacing the service changes the pair for later calls at once, so hex still holds the
        // text under the build's pair.
        host.World.Services.Set(new QRCodeSettings(new string('k', 32), new string('v', 32)));
        Assert.NotEqual(hex, QRCode.EncipherText("1,2,3," + new string('a', 36) + ",0,0"));
        Assert.Equal(QRCode.ErrorCode.IllegalQRCode, QRTestReader().ReadImage(hex));

        Assert.Throws<ArgumentException>(() => new QRCodeSettings("short", new string('v', 32)));
        // Has the right length of 32 but ends in a character that is neither letter nor digit.
        Assert.Throws<ArgumentException>(() => new QRCodeSettings(new string('k', 31) + "-", new string('v', 32)));
    }

    private static QRCode QRTestReader() => new GameObject("QRCode").AddComponent<QRCode>();
}

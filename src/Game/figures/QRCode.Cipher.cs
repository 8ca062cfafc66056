using System.Text;
using Kelva.Engine;
using Kelva.Game.Core;

namespace Kelva.Game.Figures;

/// <summary>Figure QR codes: the outcome codes of a reading and the cipher of the payload text, shared by every
/// installation.</summary>
public partial class QRCode : Behaviour
{
    public enum ErrorCode
    {
        Default = -1,
        Success = 0,
        IllegalQRCode = 1,
        NotFound = 2,
        ChangeServerStatus = 3,
        OwnQRCode = 4,
    }

    public static string key => QRCodeSettings.Current.key;
    public static string iv => QRCodeSettings.Current.iv;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The figure's QR text enciphered and written as lower-case hexadecimal text, the content of its symbol.</summary>
    public static string EncipherText(string text) =>
        DataConverter.ByteToHex(DataConverter.EncodeAesFromMemory(Encoding.UTF8.GetBytes(text), key, iv), true);

    /// <summary>The QR text of a symbol's content. Throws when the content is not a cipher text of this game
    /// (wrong length, bad padding, bytes that are not UTF-8); readers turn that into an illegal code.</summary>
    public static string DecipherText(string content)
    {
        var bytes = DataConverter.HexToByte(content) ?? throw new FormatException("the QR content is empty");
        return StrictUtf8.GetString(DataConverter.DecodeAesFromMemory(bytes, key, iv));
    }
}

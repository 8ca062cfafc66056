namespace Kelva.Game.Content.MasterData;

/// <summary>Stand-in until the localisation table set is merged: every text reads as missing.</summary>
public class LocalizeDB
{
    public static string Translate(string sheet, string word, params object[] args) => "(" + sheet + "." + word + ")";
}

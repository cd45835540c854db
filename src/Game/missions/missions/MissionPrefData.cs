using System.Globalization;

namespace Tarvex.Manager.MissionManager;

/// <summary>One active mission in the saved text: "id:progress:claimed", e.g. "4:12:0".</summary>
public sealed class MissionPrefData
{
    public const char Delimeter = ':';
    public const string WrongMissionString = "Wrong mission string";

    public int Id;
    public int Progress;
    public bool Claimed;

    public static string MissionToString(Mission mission) =>
        mission.Id.ToString(CultureInfo.InvariantCulture) + Delimeter + mission.CurrentAmount.ToString(CultureInfo.InvariantCulture) + Delimeter + (mission.Claimed ? "1" : "0");

    /// <summary>The entry in <paramref name="s"/>, or null for an empty text; a <see cref="FormatException"/> "Wrong mission string" for anything else that is not an entry.</summary>
    public static MissionPrefData? MissionDataFromString(string? s)
    {
        Log.Info("Retrieving data from string [" + s + "]");
        if (string.IsNullOrEmpty(s))
        {
            return null;
        }

        var pieces = s.Split(Delimeter);
        if (pieces.Length < 3 || !Parse(pieces[0], out var id) || !Parse(pieces[1], out var progress) || !Parse(pieces[2], out var claimed))
        {
            throw new FormatException(WrongMissionString);
        }

        return new MissionPrefData { Id = id, Progress = progress, Claimed = claimed == 1 };
    }

    private static bool Parse(string piece, out int value) => int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
}

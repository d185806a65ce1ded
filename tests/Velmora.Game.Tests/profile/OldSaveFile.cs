using Velmora.TestSupport;
using static Velmora.TestSupport.NrbfTestWriter;

namespace Velmora.Game.Tests.profile;

/// <summary>
/// A save file of the earlier release: the profile record itself as a binary object graph (no
/// envelope, no JSON), laid out as the formatter of that release wrote it. That release had no
/// team gear, inventory, online scores or personal-best lists yet.
/// </summary>
internal static class OldSaveFile
{
    private const string Lib = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string AthleteList = "System.Collections.Generic.List`1[[AthleteData, " + Lib + "]]";
    private const string ScoreList = "System.Collections.Generic.List`1[[PB_Data, " + Lib + "]]";

    public static byte[] Build() => Build(12345, 1, a => a.Reference(7).Nulls(3));

    /// <param name="currency">The stored balance.</param>
    /// <param name="rosterSize">The roster list's count.</param>
    /// <param name="rosterSlots">Writes the four slots of the roster's backing array (the athlete is object 7).</param>
    public static byte[] Build(int currency, int rosterSize, Action<NrbfTestWriter> rosterSlots) =>
        new NrbfTestWriter(1)
            .Library(2, Lib)
            .Class(1, "PlayerData", 2,
                M.Int("_currency", currency),
                M.Int("Diamonds", 20),
                M.Int("lastAthleteID", 3),
                M.Bool("AthleteIdsHaveBeenSet", false),
                M.Bool("TransferedOldData", false),
                M.SysRef("Athletes", AthleteList, 3),
                M.SysRef("Offline_Scores", ScoreList, 4))
            .SystemClass(3, AthleteList, M.ArrayRef("_items", "AthleteData[]", 2, 5), M.Int("_size", rosterSize), M.Int("_version", 1))
            .SystemClass(4, ScoreList, M.ArrayRef("_items", "PB_Data[]", 2, 6), M.Int("_size", 2), M.Int("_version", 2))
            .ClassArray(5, "AthleteData", 2, 4, rosterSlots)
            .ClassArray(6, "PB_Data", 2, 4, a => a
                .Class(8, "PB_Data", 2,
                    M.Enum("discipline", "Discipline", 2, 9, (int)Discipline._100m),
                    M.Inline("gender", "Gender", 2, t => t.Class(10, "Gender", 2, M.Byte("value__", (byte)Gender.Women))),
                    M.Float("result", 11.5f))
                .ClassWithId(11, 8,
                    M.Value(t => t.ClassWithId(12, 9, M.Value((int)Discipline._400m))),
                    M.Value(t => t.ClassWithId(13, 10, M.Value((byte)Gender.Men))),
                    M.Value(49.25f))
                .Nulls(2))
            .Class(7, "AthleteData", 2,
                M.Int("ID", 3),
                M.Str("FirstName", 14, "Ann"),
                M.Str("LastName", 15, "Lee"),
                M.Inline("gender", "Gender", 2, t => t.ClassWithId(16, 10, M.Value((byte)Gender.Women))),
                M.Ref("attributes", "Attributes", 2, 17))
            .Class(17, "Attributes", 2, M.Int("Level", 1), M.Int("Speed", 77), M.Int("Stamina", 5))
            .End();
}

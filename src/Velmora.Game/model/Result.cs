using System.Text.Json.Serialization;
using LiteNetLib.Utils;
using Velmora.Engine.Storage;

namespace Velmora.Game;

/// <summary>What one team (or one athlete in an individual event) achieved in one race.</summary>
public class Result
{
    /// <summary>Mark of a bad track result: the largest float, so sorting by time puts it last.</summary>
    public const float TrackBadMark = float.MaxValue;

    /// <summary>Mark of a bad field result.</summary>
    public const float FieldBadMark = -1f;

    /// <summary>The most splits a result has: a team takes its splits from a store of this many.</summary>
    public const int MaxSplits = 40;

    [JsonIgnore]
    public PacketType packetType = PacketType.Result;
    public Discipline discipline;
    public Gender gender;

    /// <summary>The athlete's full name, or the team name in a relay.</summary>
    public string Name = "";

    /// <summary>Seconds (track) or metres (field).</summary>
    public float Mark;

    /// <summary>Finishing order from 1; 0 when not set.</summary>
    public int Position;
    public bool isPlayer;

    /// <summary>Team identifier offline, registration identifier in tournaments, peer identifier in LAN play.</summary>
    public int ID;
    public ResultType resultType;

    /// <summary>Race time of the team's first tap after the gun.</summary>
    public float ReactionTime;
    public float MaxSpeed;
    [SaveLimit(MaxSplits)]
    public List<SplitData> Splits = new();

    public class SplitData
    {
        internal const int MinWireBytes = 4 + 4 + 4;

        /// <summary>For example "200m", or the runner's name in a relay.</summary>
        public string splitName = "";

        /// <summary>Race time at the split.</summary>
        public float splitResult;

        /// <summary>Time since the previous split, or since the gun for the first.</summary>
        public float splitMark;
        public float splitRank;
    }

    [JsonIgnore]
    public bool isBadResult => resultType is ResultType.DQ or ResultType.DNF or ResultType.Foul;

    /// <summary>The mark a bad result carries in <paramref name="discipline"/>.</summary>
    public static float BadMark(Discipline discipline) =>
        _Event.CheckIfFieldEvent(discipline) ? FieldBadMark : TrackBadMark;

    /// <summary>A copy for display: the fields copied, the splits list shared.</summary>
    public Result Copy() => (Result)MemberwiseClone();

    /// <summary>
    /// Appends the result as a message (opened by its type byte). The event, position, player flag,
    /// top speed and split ranks are not sent.
    /// </summary>
    public NetDataWriter Serialize(NetDataWriter writer)
    {
        writer.Put((byte)PacketType.Result);
        writer.PutLargeString(Name);
        writer.Put(Mark);
        writer.Put(ID);
        writer.Put((byte)resultType);
        writer.Put(ReactionTime);
        Splits ??= new List<SplitData>();
        // The count travels in one byte; a race never has anywhere near 255 splits.
        int count = Math.Min(Splits.Count, byte.MaxValue);
        writer.Put((byte)count);
        for (int i = 0; i < count; i++)
        {
            var split = Splits[i] ?? new SplitData();
            writer.PutLargeString(split.splitName);
            writer.Put(split.splitResult);
            writer.Put(split.splitMark);
        }
        return writer;
    }

    /// <summary>Reads the message into this result; a short message changes nothing.</summary>
    public void Deserialize(NetDataReader reader)
    {
        var type = (PacketType)reader.ReadByte();
        string name = reader.ReadString();
        float mark = reader.ReadFloat();
        int id = reader.ReadInt();
        var kind = (ResultType)reader.ReadByte();
        float reaction = reader.ReadFloat();
        int count = reader.CheckCount(reader.ReadByte(), SplitData.MinWireBytes, "splits");
        var splits = new List<SplitData>(count);
        for (int i = 0; i < count; i++)
        {
            splits.Add(new SplitData
            {
                splitName = reader.ReadString(),
                splitResult = reader.ReadFloat(),
                splitMark = reader.ReadFloat(),
            });
        }

        packetType = type;
        Name = name;
        Mark = mark;
        ID = id;
        resultType = kind;
        ReactionTime = reaction;
        Splits = splits;
    }
}

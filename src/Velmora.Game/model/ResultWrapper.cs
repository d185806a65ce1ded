using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>A result with its context, as a leaderboard entry.</summary>
public class ResultWrapper
{
    public DateTime dateTimeRecorded;
    public string referenceID = "";
    public Result result = new();

    /// <summary>The date travels in its binary form (ticks with the kind in the top bits).</summary>
    public void Serialize(NetDataWriter writer)
    {
        writer.Put(dateTimeRecorded.ToBinary());
        writer.PutLargeString(referenceID);
        (result ?? new Result()).Serialize(writer);
    }

    /// <summary>Reads into this wrapper and its existing result; a short or garbled message changes nothing.</summary>
    public void Deserialize(NetDataReader reader)
    {
        long binaryDate = reader.ReadLong();
        DateTime date;
        try
        {
            date = DateTime.FromBinary(binaryDate);
        }
        catch (ArgumentException ex)
        {
            throw new WireFormatException("Date out of range: " + binaryDate, ex);
        }
        string reference = reader.ReadString();
        (result ??= new Result()).Deserialize(reader);
        dateTimeRecorded = date;
        referenceID = reference;
    }
}

using System.Security.Cryptography;
using System.Text;
using LiteNetLib.Utils;

namespace Velmora.Game;

/// <summary>A request for a custom online room: create one, or join one by its ID or invite link.</summary>
public class CustomMatchRequest
{
    internal const int MinWireBytes = 1 + 1 + 4 + 4 + 4;

    public bool createNewRoom;
    public bool joinWithLink;
    public string link = "";
    public string roomID = "";

    /// <summary>The room password as the 64 upper-case hexadecimal digits of its SHA-256 digest; never the password itself.</summary>
    public string passcode = "";

    /// <summary>The digest form of a room password: SHA-256 of its UTF-8 bytes, 64 upper-case hexadecimal digits.</summary>
    public static string PasscodeDigest(string? password) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(password ?? "")));

    /// <summary>Whether a received passcode has the digest form (so a server never keeps anything else).</summary>
    public static bool IsDigest(string? passcode) =>
        passcode is { Length: 64 } && passcode.All(c => c is (>= '0' and <= '9') or (>= 'A' and <= 'F'));

    public NetDataWriter Serialize(NetDataWriter writer)
    {
        writer.Put(createNewRoom);
        writer.Put(joinWithLink);
        writer.PutLargeString(link);
        writer.PutLargeString(roomID);
        writer.PutLargeString(passcode);
        return writer;
    }

    /// <summary>Reads the request into this one; a short message changes nothing.</summary>
    public void Deserialize(NetDataReader reader)
    {
        bool create = reader.ReadBool();
        bool withLink = reader.ReadBool();
        string receivedLink = reader.ReadString();
        string id = reader.ReadString();
        string code = reader.ReadString();
        createNewRoom = create;
        joinWithLink = withLink;
        link = receivedLink;
        roomID = id;
        passcode = code;
    }
}

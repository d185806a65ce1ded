namespace Velmora.Game;

/// <summary>A web link kept in the remote document store.</summary>
public class LinkConfig
{
    public string Link = "";
}

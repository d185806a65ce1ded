using Velmora.Engine;
#pragma warning disable CS8981 // the game's shared helpers keep their short lower-case name

namespace Velmora.Game;

public static partial class funcs
{
    /// <summary>Puts <paramref name="text"/> on the system clipboard (room invitations, codes).</summary>
    public static void CopyToClipboard(string text) => GameEngine.Current?.Platform.CopyToClipboard(text);
}

namespace Velmora.Game;

/// <summary>
/// One sign-in service. This build has no platform sign-in service on the machine, so every
/// authenticator signs nobody in and the player plays as a guest.
/// </summary>
public class Authenticator
{
    public virtual void SignIn(Action<bool, string>? callBack)
    {
    }

    public virtual void SignOut()
    {
    }

    public virtual string GetNewCode() => "";
}

namespace Velmora.Game;

/// <summary>The stepping rule the navigators share.</summary>
internal static class Navigation
{
    /// <summary>Below 0 goes to the last entry, past the last goes to the first.</summary>
    public static int Wrap(int index, int count)
    {
        if (index < 0)
        {
            return count - 1;
        }

        return index >= count ? 0 : index;
    }
}

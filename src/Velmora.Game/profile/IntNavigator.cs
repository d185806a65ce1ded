namespace Velmora.Game;

/// <summary>Steps through a fixed list of numbers; with <see cref="Anchor"/> it stops at the ends instead of wrapping.</summary>
public struct IntNavigator
{
    public int CurrentIndex;
    public int[] options;
    public bool Anchor;

    public IntNavigator(int[] choices, bool anchor, int start = 0)
    {
        options = choices;
        Anchor = anchor;
        CurrentIndex = start;
    }

    public readonly int Current => options[CurrentIndex];

    public void navigate(int direction)
    {
        if (options is not { Length: > 0 })
        {
            return;
        }

        CurrentIndex = Anchor
            ? Math.Clamp(CurrentIndex + direction, 0, options.Length - 1)
            : Navigation.Wrap(CurrentIndex + direction, options.Length);
    }
}

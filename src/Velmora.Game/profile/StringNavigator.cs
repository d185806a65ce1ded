namespace Velmora.Game;

/// <summary>Steps through a fixed list of texts, wrapping at both ends.</summary>
public struct StringNavigator
{
    public int CurrentIndex;
    public string[] options;

    public StringNavigator(string[] choices, int start = 0)
    {
        options = choices;
        CurrentIndex = start;
    }

    public readonly string Current => options[CurrentIndex];

    public void navigate(int direction)
    {
        if (options is { Length: > 0 })
        {
            CurrentIndex = Navigation.Wrap(CurrentIndex + direction, options.Length);
        }
    }
}

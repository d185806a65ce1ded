using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Steps through screen pages: one page shown at a time, wrapping at both ends.</summary>
public struct PageNavigator
{
    public int CurrentIndex;
    public GameObject[] options;

    public PageNavigator(GameObject[] pages, int start = 0)
    {
        options = pages;
        CurrentIndex = start;
    }

    public readonly GameObject Current => options[CurrentIndex];

    /// <summary>Hides the current page, moves by <paramref name="direction"/> with wrap-around, shows the new page.</summary>
    public void navigate(int direction)
    {
        if (options is not { Length: > 0 })
        {
            return;
        }

        CurrentIndex = Math.Clamp(CurrentIndex, 0, options.Length - 1);
        options[CurrentIndex]?.SetActive(false);
        CurrentIndex = Navigation.Wrap(CurrentIndex + direction, options.Length);
        options[CurrentIndex]?.SetActive(true);
    }

    /// <summary>Hides every page and shows page <paramref name="index"/>.</summary>
    public void navigateTo(int index)
    {
        if (options is not { Length: > 0 })
        {
            return;
        }

        foreach (var page in options)
        {
            page?.SetActive(false);
        }

        CurrentIndex = Math.Clamp(index, 0, options.Length - 1);
        options[CurrentIndex]?.SetActive(true);
    }
}

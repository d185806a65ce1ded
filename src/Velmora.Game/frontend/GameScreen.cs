using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// A screen: a component that owns one page of widgets and the behaviour behind them. The scene
/// builder adds the component and then calls <see cref="Build"/> with the widget to hang the page from.
/// </summary>
public abstract class GameScreen : Component
{
    /// <summary>The screen's widgets; hidden and shown as a whole.</summary>
    public Widget page { get; private set; } = null!;

    public bool isShown => page != null && page.VisibleInHierarchy;

    /// <summary>Makes the page under <paramref name="parent"/> (filling it) and its widgets.</summary>
    public Widget Build(Widget parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        page = parent.Add(new Widget(GetType().Name));
        BuildPage(page);
        return page;
    }

    public void Show()
    {
        page.Visible = true;
        OnShown();
    }

    public void Hide() => page.Visible = false;

    protected abstract void BuildPage(Widget root);

    /// <summary>Every time the page is shown.</summary>
    protected virtual void OnShown()
    {
    }
}

using System.Numerics;
using Velmora.Engine;
using Velmora.Engine.UI;

namespace Velmora.Game;

/// <summary>
/// The start screen's news carousel: pictures published in the document store ("CarouselData.json"),
/// one page each with a row of page markers, paging on by itself every 5 seconds unless held.
/// </summary>
public sealed class CarouselController : Component
{
    public const float PageSeconds = 5f;

    /// <summary>The whole carousel (hidden until a document with pages arrives).</summary>
    public Widget caroulselContent { get; private set; } = null!;

    public UiPageView scrollSnap { get; private set; } = null!;

    /// <summary>The page markers.</summary>
    public UiHorizontalLayout toggleGroup { get; private set; } = null!;

    public CarouselData? carouselData;

    public List<Carousel_Item> carousel_Items = new();

    public float lastScrollTime;

    public bool pauseAutoScroll;

    /// <summary>Fetches the carousel document (null on failure); the document store by default.</summary>
    public Action<Action<CarouselData?>>? fetch;

    /// <summary>Builds the carousel in <paramref name="parent"/> at the given place (hidden until it has pages).</summary>
    public Widget Build(Widget parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var t = parent.Theme;
        caroulselContent = parent.AddContainer("carousel").Place(anchor, position, size + new Vector2(0, 30));
        var frame = caroulselContent.AddPanel("carouselFrame", t.Panel).StretchTop(0, size.Y);
        scrollSnap = frame.Add(new UiPageView("carouselPages") { WrapAround = true }).Stretch(4, 4, 4, 4);
        scrollSnap.PointerDown += _ => OnPointerDown();
        scrollSnap.PointerUp += _ => OnPointerUp();
        scrollSnap.EndDrag += _ => OnEndDrag();
        scrollSnap.OnPageChanged += ShowMarker;
        toggleGroup = caroulselContent.AddHorizontal("carouselMarkers", 8);
        toggleGroup.StretchBottom(0, 18, 0, 0);
        caroulselContent.Visible = false;
        return caroulselContent;
    }

    protected override void Start()
    {
        if (fetch == null && RemoteDocumentStore.BaseAddress.Length == 0)
        {
            Log.Debug("Carousel: no document store is set; the carousel stays hidden");
            return;
        }
        var doFetch = fetch ?? (done => RemoteDocumentStore.Get(RemoteDocumentStore.CarouselDocument, done));
        doFetch(Show);
    }

    /// <summary>A fetched document (null: failed): pages built and pictures asked for, or the carousel hidden.</summary>
    public void Show(CarouselData? data)
    {
        if (caroulselContent == null)
        {
            return;
        }
        carouselData = data;
        var items = data?.carouselItemDatas?.Where(i => i != null).ToList() ?? new List<CarouselItemData>();
        caroulselContent.Visible = data != null && data.setActive && items.Count > 0;
        if (!caroulselContent.Visible)
        {
            return;
        }
        scrollSnap.Content.ClearChildren();
        toggleGroup.ClearChildren();
        carousel_Items.Clear();
        // The markers' row stays centred: it is as wide as its markers.
        float width = items.Count * 14 + (items.Count - 1) * 8;
        toggleGroup.Place(Anchor.Bottom, Vector2.Zero, new Vector2(width, 14));
        for (int i = 0; i < items.Count; i++)
        {
            toggleGroup.AddImage("marker" + i, Color32.White).Width(14).Shape = UiShape.Ellipse;
            var item = new Carousel_Item(scrollSnap, i, this);
            carousel_Items.Add(item);
        }
        for (int i = 0; i < items.Count; i++)
        {
            carousel_Items[i].DisplayData(items[i]);
        }
        scrollSnap.GoToPage(0, animate: false);
        ShowMarker(0);
        lastScrollTime = Engine.Time.Time;
    }

    protected override void Update()
    {
        if (caroulselContent == null || !caroulselContent.Visible || carousel_Items.Count == 0)
        {
            return;
        }
        float now = Engine.Time.Time;
        if (pauseAutoScroll)
        {
            lastScrollTime = now;
        }
        if (now - lastScrollTime > PageSeconds)
        {
            int next = scrollSnap.CurrentPage + 1 >= carousel_Items.Count ? 0 : scrollSnap.CurrentPage + 1;
            scrollSnap.GoToPage(next);
            lastScrollTime = now;
        }
    }

    public void OnPointerDown() => pauseAutoScroll = true;

    public void OnPointerUp() => pauseAutoScroll = false;

    public void OnEndDrag()
    {
    }

    private void ShowMarker(int page)
    {
        for (int i = 0; i < toggleGroup.Children.Count; i++)
        {
            if (toggleGroup.Children[i] is UiImage marker)
            {
                marker.Color = i == page ? caroulselContent.Theme.Accent : new Color32(255, 255, 255, 110);
            }
        }
    }
}

/// <summary>One page of the carousel: its picture, "Loading ..." while it arrives, a placeholder when it fails.</summary>
public sealed class Carousel_Item
{
    private readonly Component _owner;

    public Carousel_Item(UiPageView pages, int index, Component owner)
    {
        _owner = owner;
        var t = pages.Theme;
        originTransform = pages.AddPage(new Widget("carouselPage" + index));
        image = originTransform.AddImage("picture", t.PanelLight).Stretch();
        image.RaycastTarget = false;
        status = originTransform.AddText("", t.BodySize, TextAlign.Center, t.TextDim, "status").Stretch();
    }

    public Widget originTransform { get; }

    public UiImage image { get; }

    /// <summary>"Loading ..." while the picture comes, "Picture not available" when it did not.</summary>
    public UiText status { get; }

    public CarouselItemData hcarouselItemData { get; private set; } = new();

    /// <summary>True once the picture is shown, false when it failed, null while it loads.</summary>
    public bool? loaded { get; private set; }

    public void DisplayData(CarouselItemData carouselItemData)
    {
        hcarouselItemData = carouselItemData ?? new CarouselItemData();
        status.Text = "Loading ...";
        loaded = null;
        var keep = image.Sprite;
        funcs.GetTexture(RemoteDocumentStore.Resolve(hcarouselItemData.imageUrl), image, keep, _owner, ok =>
        {
            loaded = ok;
            if (ok)
            {
                image.Color = Color32.White;
                status.Text = "";
            }
            else
            {
                image.Sprite = keep;
                status.Text = "Picture not available";
            }
        });
    }
}

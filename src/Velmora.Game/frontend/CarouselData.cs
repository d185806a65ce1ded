namespace Velmora.Game;

/// <summary>The news carousel document of the remote document store ("CarouselData.json").</summary>
public class CarouselData
{
    public bool setActive;
    public List<CarouselItemData> carouselItemDatas = new();
}

/// <summary>One page of the carousel: its picture's address (absolute, or relative to the document store).</summary>
public class CarouselItemData
{
    public string imageUrl = "";
}

using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public sealed class MessageBoxTests
{
    [Fact]
    public void A_new_message_replaces_the_open_one_and_each_answer_closes_the_box_before_it_is_reported()
    {
        using var ui = new UiHarness();
        var under = 0;
        ui.root.AddButton("under", () => under++).Stretch();
        var box = ui.root.AddMessageBox();
        var log = new List<string>();
        box.okPressed += () => log.Add("ok " + box.isOpen);
        box.yesPressed += () => log.Add("yes " + box.isOpen);
        box.noPressed += () => log.Add("no " + box.isOpen);

        box.ShowNotice("Unable to connect to server");
        box.ShowQuestion("Are you sure you would like to delete this Athlete?");
        Assert.True(box.isQuestion);
        Assert.False(box.noticePanel.visible);
        Assert.Equal("Are you sure you would like to delete this Athlete?", box.message);

        ui.Tap(new System.Numerics.Vector2(20, 20)); // on the dim layer: the button under it gets nothing
        Assert.Equal(0, under);
        ui.Tap(box.noButton);
        Assert.False(box.isOpen);
        box.ShowNotice("Saved");
        ui.Tap(box.okButton);
        Assert.Equal(new[] { "no False", "ok False" }, log);
        Assert.Equal(3, box.showCount);
        ui.Tap(new System.Numerics.Vector2(20, 20));
        Assert.Equal(1, under);
    }
}

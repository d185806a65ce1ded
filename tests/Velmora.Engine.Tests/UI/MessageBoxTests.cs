/*
 * Checks one message box from showing to answering: a second message replaces the first, taps
 * beside the buttons stop at the box, and an answer closes it before its event is raised.
 */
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
        // Each handler logs IsOpen while it runs, so "False" in the log proves that closing came
        // first.
        box.OkPressed += () => log.Add("ok " + box.IsOpen);
        box.YesPressed += () => log.Add("yes " + box.IsOpen);
        box.NoPressed += () => log.Add("no " + box.IsOpen);

        box.ShowNotice("Unable to connect to server");
        box.ShowQuestion("Are you sure you would like to delete this Athlete?");
        Assert.True(box.IsQuestion);
        Assert.False(box.NoticePanel.Visible);
        Assert.Equal("Are you sure you would like to delete this Athlete?", box.Message);

        ui.Tap(new System.Numerics.Vector2(20, 20)); // on the dim layer: the button under it gets nothing
        Assert.Equal(0, under);
        ui.Tap(box.NoButton);
        Assert.False(box.IsOpen);
        box.ShowNotice("Saved");
        ui.Tap(box.OkButton);
        Assert.Equal(new[] { "no False", "ok False" }, log);
        // Shows are counted, not answers: the replaced notice, the question and "Saved" make
        // three, though only two were answered.
        Assert.Equal(3, box.ShowCount);
        ui.Tap(new System.Numerics.Vector2(20, 20));
        Assert.Equal(1, under);
    }
}

/*
 * Checks the message box as a small state machine that shows either a notice with one action or a
 * question with two. A new message replaces whatever is open, and an answer uses up the stored
 * actions, so each runs at most once. Tests call the button methods directly and record which
 * actions ran in a list.
 */
namespace Velmora.Game.Tests.profile;

public sealed class ScreenMessageTests : IDisposable
{
    private readonly ProfileWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void A_new_message_replaces_the_open_one_and_drops_its_actions()
    {
        var box = _world.StartScreenMessage();
        var ran = new List<string>();

        box.ShowMessage("Buy this?", () => ran.Add("yes"), () => ran.Add("no"));
        var shownBefore = box.appearanceCount;
        box.ShowMessage("Not enough coins", () => ran.Add("ok"));

        Assert.True(box.isNoticeShown);
        Assert.False(box.isQuestionShown);
        Assert.Equal("Not enough coins", box.noticeText);
        Assert.Null(box.Action_1);
        // Replacing an open message counts as one new appearance, not as a close and a show.
        Assert.Equal(shownBefore + 1, box.appearanceCount);

        // The old question's buttons are gone: answering now runs nothing of it.
        box.Action_1_Function();
        box.Ok();
        // The second press finds no action left, so "ok" is recorded once.
        box.Ok();
        Assert.Equal(["ok"], ran);
        Assert.False(box.messageObject.ActiveSelf);
    }

    [Fact]
    public void A_question_answered_no_runs_only_the_no_action_and_never_twice()
    {
        var box = _world.StartScreenMessage();
        var ran = new List<string>();
        box.ShowMessage("Leave the tournament?", () => ran.Add("yes"), () => ran.Add("no"));
        Assert.True(box.isQuestionShown);
        Assert.Equal("Leave the tournament?", box.questionText);

        box.Action_2_Function();
        box.Action_2_Function();
        // Answering no also clears the yes action, so a late press on the other button does
        // nothing.
        box.Action_1_Function();

        Assert.Equal(["no"], ran);
        Assert.False(box.isQuestionShown);
        Assert.Null(box.Action_1);
        Assert.Null(box.Action_2);
    }

    [Fact]
    public void An_answer_may_ask_the_next_question()
    {
        var box = _world.StartScreenMessage();
        var ran = new List<string>();
        // The yes action opens another question while the first is still being answered. The box
        // must let go of the old actions before running one, or it would wipe out the new
        // question.
        box.ShowMessage("First?", () => box.ShowMessage("Second?", () => ran.Add("second yes"), () => ran.Add("second no")), () => ran.Add("first no"));

        box.Action_1_Function();
        Assert.True(box.isQuestionShown);
        Assert.Equal("Second?", box.questionText);
        box.Action_1_Function();

        Assert.Equal(["second yes"], ran);
    }

    [Fact]
    public void Every_message_restarts_the_boxs_appearance()
    {
        var box = _world.StartScreenMessage();
        var changes = 0;
        box.Changed += () => changes++;

        box.ShowMessage("one");
        // Repeats the same text on purpose: an unchanged message must still restart the appearance
        // and raise Changed.
        box.ShowMessage("one");
        box.ShowMessage("two", () => { }, () => { });

        Assert.Equal(3, box.appearanceCount);
        Assert.Equal(3, changes);
        Assert.True(box.messageObject.ActiveSelf);
    }

    [Fact]
    public void A_second_box_logs_and_removes_itself()
    {
        var first = _world.StartScreenMessage();
        var second = _world.StartScreenMessage();
        // The checks on the second box come after a frame, which gives its removal time to take
        // effect.
        _world.Tick();

        Assert.Same(first, ScreenMessage.Instance);
        Assert.Contains("Del", _world.LogLines);
        Assert.Empty(second.GameObject.Components);
        Assert.Same(first.GameObject.Scene, _world.Engine.Scenes.Persistent);
    }
}

/*
 * Tests the share config from request to result with a fake presenter, whose Choose call stands
 * for the player's answer. A plain share shows its content at once, while one with a screenshot
 * needs a frame to be drawn first. After the answer, the result is delivered in a later frame, so
 * tests step the host until the expected number of results is logged. The rig holds the clipboard,
 * the pictures folder and the event counts that the assertions read.
 */
using Crease.Engine;
using Crease.Services.Share;

namespace Crease.Game.Tests.ShareRate;

public sealed class ShareConfigTests : IDisposable
{
    private static readonly byte[] _png = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 1, 2, 3];

    private readonly ShareRateRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Share_shows_the_subject_and_the_store_link_of_this_build()
    {
        _rig.Share.Share();

        Assert.Equal(
            new ShareSheetContent("Fold with me", "https://store.crease.example/store/apps/details?id=com.crease.paperfold&referrer=utm_source%3Din_app_share", HasPicture: false),
            _rig.Presenter.Showing);
    }

    /// <summary>
    /// Saving fails in the last row because a plain share carries no picture, yet the result still
    /// names the chosen target. Cancel names none.
    /// </summary>
    [Theory]
    [InlineData(ShareTarget.CopyLink, true, 1, "Share result: Shared, selected app: clipboard")]
    [InlineData(ShareTarget.CopyLink, false, 0, "Share result: NotShared, selected app: clipboard")]
    [InlineData(ShareTarget.Cancel, true, 0, "Share result: NotShared, selected app: ")]
    [InlineData(ShareTarget.SavePicture, true, 0, "Share result: NotShared, selected app: pictures")]
    public void The_sheet_answer_is_logged_and_only_a_share_raises_onShared(ShareTarget choice, bool clipboardWorks, int shared, string line)
    {
        _rig.Clipboard.Works = clipboardWorks;
        _rig.Share.Share();

        _rig.Presenter.Choose(choice);
        _rig.StepUntilResult();
        // Extra frames give a duplicate result the chance to appear before the exact counts are
        // checked.
        _rig.Host.Step(10);

        Assert.Equal([line], _rig.ShareResults);
        Assert.Equal(shared, _rig.SharedCount);
        Assert.Equal(shared == 1 ? ["share"] : [], _rig.SentEvents);
        Assert.Null(_rig.Presenter.Showing);
    }

    [Theory]
    [InlineData(ShareTarget.CopyLink, true, "copied")]
    [InlineData(ShareTarget.CopyLink, false, "failed clipboard")]
    [InlineData(ShareTarget.SavePicture, true, "saved")]
    [InlineData(ShareTarget.SavePicture, false, "failed pictures")]
    [InlineData(ShareTarget.Cancel, true, "")]
    public void Every_target_the_player_chose_ends_in_an_outcome_event_that_names_where_the_picture_went(ShareTarget choice, bool works, string expected)
    {
        var outcomes = new List<string>();
        _rig.Share.onLinkCopied.AddListener(() => outcomes.Add("copied"));
        _rig.Share.onPictureSaved.AddListener(path => outcomes.Add(File.Exists(path) && Path.GetDirectoryName(path) == _rig.PicturesFolder ? "saved" : "saved somewhere else: " + path));
        _rig.Share.onShareFailed.AddListener(target => outcomes.Add("failed " + target));
        _rig.Clipboard.Works = works;
        // A file at the folder's path keeps the folder from being created, so saving fails. The
        // clipboard is broken in the same rows, so the failure must name the chosen target and not
        // just whichever one is broken.
        if (!works)
            File.WriteAllText(_rig.PicturesFolder, "a file where the folder should be");
        ScreenCapture.SetProvider(_rig.Host.Runtime, new FakeScreenCapture(_png));

        _rig.Share.ShareWithScreenShoot();
        // The sheet opens only after the frame with the capture, so choosing before this step
        // would find nothing to answer.
        _rig.Host.Step();
        _rig.Presenter.Choose(choice);
        _rig.StepUntilResult();

        // Comparing the whole list also rules out a second event, such as a copy that reports both
        // success and failure. Cancel must raise none of the three.
        Assert.Equal(expected.Length == 0 ? [] : [expected], outcomes);
    }

    [Fact]
    public void The_answer_comes_once_in_a_later_frame_on_the_main_thread()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        var answeredOn = new List<int>();
        _rig.Share.onShared.AddListener(() => answeredOn.Add(Environment.CurrentManagedThreadId));
        _rig.Share.Share();

        _rig.Presenter.Choose(ShareTarget.CopyLink);
        // Choosing must not deliver the result from within the call; it has to wait for a frame.
        Assert.Empty(_rig.ShareResults);
        // The first choice used up the showing, so a second one is refused and the link is copied
        // once.
        Assert.False(_rig.Presenter.Choose(ShareTarget.CopyLink));
        _rig.StepUntilResult();
        _rig.Host.Step(10);

        // One entry equal to the test's own thread proves both that the event came once and that
        // it came on the thread that steps the host.
        Assert.Equal([mainThread], answeredOn);
        Assert.Single(_rig.ShareResults);
        Assert.Equal([_rig.StorePage.Link!], _rig.Clipboard.Texts);
    }

    [Fact]
    public void A_second_share_while_the_sheet_is_open_closes_the_first_as_unknown()
    {
        _rig.Share.Share();
        _rig.Share.Share();
        _rig.Presenter.Choose(ShareTarget.Cancel);

        // Waits for two results: the replaced request must also be answered, and before the newer
        // one.
        _rig.StepUntilResult(2);

        Assert.Equal(["Share result: Unknown, selected app: ", "Share result: NotShared, selected app: "], _rig.ShareResults);
        Assert.Equal(2, _rig.Presenter.ShownCount);
        Assert.Equal(0, _rig.SharedCount);
    }

    [Fact]
    public void With_a_screenshot_the_picture_is_taken_after_the_frame_is_drawn_and_can_be_saved_to_the_pictures_folder()
    {
        var screen = new FakeScreenCapture(_png);
        ScreenCapture.SetProvider(_rig.Host.Runtime, screen);

        _rig.Share.ShareWithScreenShoot();
        Assert.Null(_rig.Presenter.Showing);
        _rig.Host.Step();

        Assert.Equal(1, screen.Captures);
        // The frame count has not moved since the step, so equality means the capture happened
        // within that same frame.
        Assert.Equal(Time.FrameCount, screen.CapturedInFrame);
        Assert.True(_rig.Presenter.Showing?.HasPicture);
        _rig.Presenter.Choose(ShareTarget.SavePicture);
        _rig.StepUntilResult();

        Assert.Equal(["Share result: Shared, selected app: pictures"], _rig.ShareResults);
        var saved = Assert.Single(Directory.GetFiles(_rig.PicturesFolder));
        // The name needs eight digits, a dash and six digits, as in Crease-12345678-123456.png.
        Assert.Matches(@"Crease-\d{8}-\d{6}\.png$", saved);
        Assert.Equal(_png, File.ReadAllBytes(saved));
        Assert.Equal(1, _rig.SharedCount);
    }

    [Fact]
    public void Saved_pictures_never_replace_each_other()
    {
        ScreenCapture.SetProvider(_rig.Host.Runtime, new FakeScreenCapture(_png));

        for (var i = 1; i <= 3; i++)
        {
            _rig.Share.ShareWithScreenShoot();
            _rig.Host.Step();
            _rig.Presenter.Choose(ShareTarget.SavePicture);
            // Results add up over the loop, so round i waits for i of them; waiting for one would
            // return early from the second round on.
            _rig.StepUntilResult(i);
        }

        // Two saves with the same name would leave fewer than three files, even though three
        // shares were reported.
        Assert.Equal(3, Directory.GetFiles(_rig.PicturesFolder).Length);
        Assert.Equal(3, _rig.SharedCount);
    }

    [Fact]
    public void Without_a_screen_the_link_is_shared_without_a_picture_and_a_destroyed_helper_is_made_again()
    {
        _rig.Share.ShareWithScreenShoot();
        _rig.Host.Step();

        // A null value fails this assertion too, so it also proves that the sheet was shown.
        Assert.False(_rig.Presenter.Showing?.HasPicture);
        Assert.Equal(1, _rig.Logs.Count(LogLevel.Warning));
        var helper = Assert.Single(_rig.Host.Runtime.RootTransforms, t => t.SceneObject.Name == "ShareConfigHelper");

        EngineObject.Destroy(helper.SceneObject);
        // Lets the destruction take effect, so that the next share meets a helper that is really
        // gone.
        _rig.Host.Step();
        _rig.Share.ShareWithScreenShoot();
        _rig.Host.Step();

        Assert.Single(_rig.Host.Runtime.RootTransforms, t => t.SceneObject.Name == "ShareConfigHelper");
        Assert.Equal(2, _rig.Presenter.ShownCount);
    }
}

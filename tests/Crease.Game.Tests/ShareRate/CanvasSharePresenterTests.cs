/*
 * Runs the share flow against the real canvas sheet instead of the rig's fake presenter, finding
 * buttons and labels in the built object tree and tapping them by screen position. Each test opens
 * the sheet through the rig's share config, steps a frame, then answers by a tap, a click or the
 * back key. Results arrive in a later frame, so a test steps until the rig has logged them before
 * it checks them. The rig and presenter are shared by the helpers and belong to one test instance.
 */
using System.Numerics;
using Crease.Engine;
using Crease.Services.Share;

namespace Crease.Game.Tests.ShareRate;

public sealed class CanvasSharePresenterTests : IDisposable
{
    private readonly ShareRateRig _rig = new();
    private readonly CanvasSharePresenter _presenter = new();

    /// <summary>
    /// Replaces the rig's sheet before any test shares. The pictures folder goes in as a function,
    /// so it is looked up when called and not fixed here.
    /// </summary>
    public CanvasSharePresenterTests()
        => _rig.Share.shareSheet = new DesktopShareSheet(_presenter, _rig.Clipboard, () => _rig.PicturesFolder);

    public void Dispose() => _rig.Dispose();

    private static Vector2 Center(Component component)
    {
        // The mean of two diagonally opposite corners is the middle: (10, 20) and (110, 60) give
        // (60, 40).
        Span<Vector3> corners = stackalloc Vector3[4];
        ((RectTransform)component.Transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
    }

    /// <summary>
    /// Works only after a first showing, since Root must exist; a wrong path fails on a null
    /// reference, not on an assertion.
    /// </summary>
    private string Text(string path) => _presenter.Root!.Transform.Find("Card")!.Find(path)!.SceneObject.GetComponent<Label>()!.Text;

    [Fact]
    public void The_sheet_shows_the_subject_and_link_and_a_tap_on_copy_link_shares_it()
    {
        _rig.Share.Share();
        _rig.Host.Step();

        Assert.True(_presenter.IsShowing);
        Assert.Equal("Fold with me", Text("Title"));
        // The link as shown: its path and each part of its query on a line of its own.
        Assert.Equal(_rig.StorePage.Link, Text("Link").Replace("\n", "", StringComparison.Ordinal));
        // The path, the id and the referrer make three lines. Joining them again must give the
        // exact link, so the breaks are for display only.
        Assert.Equal(3, Text("Link").Split('\n').Length);
        Assert.False(_presenter.ButtonFor(ShareTarget.SavePicture)!.Interactable);

        _rig.Host.Tap(Center(_presenter.ButtonFor(ShareTarget.CopyLink)!));
        _rig.StepUntilResult();

        Assert.False(_presenter.IsShowing);
        Assert.Equal(["Share result: Shared, selected app: clipboard"], _rig.ShareResults);
        Assert.Equal([_rig.StorePage.Link!], _rig.Clipboard.Texts);
    }

    [Fact]
    public void The_sheet_says_its_buttons_in_the_game_language_at_every_showing()
    {
        var language = "German";
        var texts = new Dictionary<(string, string), string>
        {
            [("German", "share-copy-link")] = "Link kopieren",
            [("German", "share-save-picture")] = "Bild speichern",
            [("German", "cancel")] = "Abbrechen",
            [("French", "share-copy-link")] = "Copier le lien",
            [("French", "share-save-picture")] = "Enregistrer l'image",
            [("French", "cancel")] = "Annuler",
        };
        // The lambda captures the variable, not its value, so setting it to French below changes
        // later lookups without assigning a new one.
        _presenter.Texts.Lookup = name => texts.GetValueOrDefault((language, name));

        _rig.Share.Share();
        _rig.Host.Step();
        Assert.Equal(["Link kopieren", "Bild speichern", "Abbrechen"], Captions());

        _presenter.ButtonFor(ShareTarget.Cancel)!.OnClick.Invoke();
        language = "French";
        _rig.Share.Share();
        _rig.Host.Step();
        Assert.Equal(["Copier le lien", "Enregistrer l'image", "Annuler"], Captions());

        string[] Captions() => [.. new[] { ShareTarget.CopyLink, ShareTarget.SavePicture, ShareTarget.Cancel }.Select(t => _presenter.ButtonFor(t)!.GetComponentInChildren<Label>()!.Text)];
    }

    [Fact]
    public void Taps_on_the_card_or_a_greyed_out_button_do_nothing_and_a_tap_beside_the_card_cancels()
    {
        _rig.Share.Share();
        _rig.Host.Step();
        var card = _presenter.Root!.Transform.Find("Card")!.SceneObject.GetComponent<Image>()!;

        // The offset must land on the card but miss its buttons, or this would test a button
        // instead.
        _rig.Host.Tap(Center(card) + new Vector2(0, 140));
        _rig.Host.Tap(Center(_presenter.ButtonFor(ShareTarget.SavePicture)!));
        // Results come some frames after an answer, so a wrongly accepted tap needs these frames
        // to show up.
        _rig.Host.Step(5);
        Assert.True(_presenter.IsShowing);
        Assert.Empty(_rig.ShareResults);

        _rig.Host.Tap(new Vector2(20, 20));
        _rig.StepUntilResult();

        Assert.False(_presenter.IsShowing);
        Assert.Equal(["Share result: NotShared, selected app: "], _rig.ShareResults);
    }

    [Fact]
    public void The_back_key_cancels_the_sheet_and_is_left_alone_once_it_is_closed()
    {
        _rig.Share.Share();
        _rig.Host.Step();

        _rig.Host.Runtime.Keyboard.ReportBack();
        _rig.StepUntilResult();
        _rig.Share.Share();
        _rig.Host.Step();
        _rig.Host.Tap(Center(_presenter.ButtonFor(ShareTarget.CopyLink)!));
        // The count is the total so far: the cancelled first showing already gave one result.
        _rig.StepUntilResult(2);
        _rig.Host.Runtime.Keyboard.ReportBack();
        _rig.Host.Step(5);

        Assert.Equal(["Share result: NotShared, selected app: ", "Share result: Shared, selected app: clipboard"], _rig.ShareResults);
    }

    [Fact]
    public void The_sheet_is_reused_and_rebuilt_only_when_its_objects_are_gone()
    {
        _rig.Share.Share();
        _rig.Host.Step();
        var first = _presenter.Root;
        _rig.Host.Tap(Center(_presenter.ButtonFor(ShareTarget.Cancel)!));
        _rig.StepUntilResult();

        _rig.Share.Share();
        Assert.Same(first, _presenter.Root);

        // The second showing is still open here, so its objects vanish under a presenter that has
        // not been answered. The step lets the destruction take effect before sharing again.
        EngineObject.Destroy(first!);
        _rig.Host.Step();
        _rig.Share.Share();
        _rig.Host.Step();

        Assert.NotSame(first, _presenter.Root);
        Assert.True(_presenter.IsShowing);
        // Fails on a leftover old sheet as well as on a missing new one.
        Assert.Single(_rig.Host.Runtime.RootTransforms, t => t.SceneObject.Name == "ShareSheet");
    }
}

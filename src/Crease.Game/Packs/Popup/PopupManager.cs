using Packs.InterfaceObject;

namespace Packs.Popup;

/// <summary>Owns the popups under its object: closes them at start, opens the default one, finds or clones popups on request.</summary>
/// <remarks>
/// Two ways in. What the player opens (settings, shop, level list) opens at once, over whatever shows. What the
/// game asks of the player unprompted (a rating, reminders, a new theme) is a request (<see cref="RequestPopup"/>):
/// requests open one at a time, in the order they were made, each only once no registered popup shows and no
/// <see cref="requestHolds"/> holds; until then they wait, and none is dropped.
/// Popups stacked over one another share one dimmed backdrop: only the top popup's <see cref="Popup.dimmer"/> is drawn
/// (a translucent fill of the whole screen per popup is what stacking cost), and it keeps the taps off all below. The
/// popups below it, dimmed, are drawn without their soft shadows.
/// </remarks>
public sealed class PopupManager : Component
{
    public Popup? defaultPopup;
    public PopupEvent? popupEvent;

    /// <summary>What else the requests wait for (the paper while it moves, a full-screen ad); optional.</summary>
    public List<InterfaceObject<IPopupRequestHold>> requestHolds = [];

    private readonly List<Popup> _listPopup = [];
    private readonly Queue<(Popup Popup, Action Open)> _requests = new();
    private readonly List<Shadow> _shadows = [];
    private bool _init;

    /// <summary>Raised whenever a registered popup opens or closes.</summary>
    public event Action? OnPopupShowChanged;

    /// <summary>The registered popups that are showing, in registration order.</summary>
    public List<Popup> GetShowingPopup => _listPopup.FindAll(p => EngineObject.Exists(p) && p.Showing);

    /// <summary>True while a registered popup shows; asks without making a list, for callers that look every frame.</summary>
    public bool AnyShowing
    {
        get
        {
            foreach (var popup in _listPopup)
            {
                if (EngineObject.Exists(popup) && popup.Showing)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Number of requests made and not yet opened.</summary>
    public int WaitingRequestCount => _requests.Count;

    protected override void Awake() => Init();

    protected override void Update() => OpenWaitingRequests();

    protected override void OnDestroy()
    {
        if (EngineObject.Exists(popupEvent))
        {
            popupEvent.OnCallShowPopup -= ShowPopupHandler;
            popupEvent.OnCallRequestPopup -= RequestPopupHandler;
        }
    }

    /// <summary>Registers the child popups, closes them, opens the default popup and takes the channel's slot; runs once.</summary>
    public void Init()
    {
        if (_init)
            return;
        _init = true;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var popup = Transform.GetChild(i).SceneObject.GetComponent<Popup>();
            if (popup is not null)
                Register(popup);
        }
        foreach (var popup in _listPopup.ToArray())
            popup.Close();
        if (EngineObject.Exists(defaultPopup))
            defaultPopup.Open();
        if (EngineObject.Exists(popupEvent))
        {
            popupEvent.PopupManager = this;
            popupEvent.OnCallShowPopup += ShowPopupHandler;
            popupEvent.OnCallRequestPopup += RequestPopupHandler;
        }
    }

    /// <summary>Opens <paramref name="popup"/>, through <paramref name="open"/> when given (to pass what it shows), once the screen is free for it.</summary>
    /// <remarks>
    /// At once when no registered popup shows, no hold holds and no request waits; otherwise after the popups
    /// showing and the requests made before it have closed, in a later frame. <paramref name="open"/> is kept with the
    /// request, so two requests for one popup each show what they were made with. A null popup is dropped.
    /// </remarks>
    public void RequestPopup(Popup? popup, Action? open = null)
    {
        Init();
        if (popup is null)
            return;
        _requests.Enqueue((popup, open ?? popup.Open));
        OpenWaitingRequests();
    }

    /// <summary>The registered popup named like <paramref name="template"/>, else a clone of the template made once and registered.</summary>
    public Popup? GetPopup(SceneObject template)
    {
        Init();
        foreach (var popup in _listPopup)
        {
            if (EngineObject.Exists(popup) && popup.SceneObject.Name == template.Name)
                return popup;
        }
        var source = template.GetComponent<Popup>();
        if (source is null)
            return null;
        var clone = EngineObject.Instantiate(source, Transform);
        clone.SceneObject.Name = template.Name;
        clone.Transform.LocalScale = System.Numerics.Vector3.One;
        Register(clone);
        clone.Close();
        return clone;
    }

    /// <summary>The first registered popup that is a <typeparamref name="T"/>; logs "Cannot Find Popup" and the type when none is.</summary>
    public T? GetPopup<T>() where T : Popup
    {
        Init();
        foreach (var popup in _listPopup)
        {
            if (popup is T match && EngineObject.Exists(popup))
                return match;
        }
        Log.Error("Cannot Find Popup" + typeof(T).Name);
        return null;
    }

    private void Register(Popup popup)
    {
        _listPopup.Add(popup);
        popup.Init();
        popup.EventOnClose += RaiseShowChanged;
        popup.EventOnOpen += RaiseShowChanged;
    }

    private void RaiseShowChanged()
    {
        ShowTopDimmerOnly();
        OnPopupShowChanged?.Invoke();
    }

    /// <summary>Draws the showing popup in front (the last among its siblings) whole, with its dimmer; the others showing behind it, without their dimmers and shadows.</summary>
    private void ShowTopDimmerOnly()
    {
        Popup? top = null;
        foreach (var popup in _listPopup)
        {
            if (EngineObject.Exists(popup) && popup.Showing && (top is null || IsInFront(popup, top)))
                top = popup;
        }
        foreach (var popup in _listPopup)
        {
            if (!EngineObject.Exists(popup))
                continue;
            // A closed popup is left whole, ready to open in front.
            var whole = popup == top || !popup.Showing;
            if (EngineObject.Exists(popup.dimmer))
                popup.dimmer.Enabled = whole;
            popup.SceneObject.GetComponentsInChildren(_shadows, includeInactive: true);
            foreach (var shadow in _shadows)
                shadow.Enabled = whole;
            _shadows.Clear();
        }
    }

    private static bool IsInFront(Popup popup, Popup other)
        => popup.Transform.Parent == other.Transform.Parent
            ? popup.Transform.GetSiblingIndex() > other.Transform.GetSiblingIndex()
            : popup.Transform.Parent == other.Transform;

    private void ShowPopupHandler(SceneObject template) => GetPopup(template)?.Open();

    private void RequestPopupHandler(SceneObject template) => RequestPopup(GetPopup(template));

    /// <summary>Opens waiting requests in order while the screen is free; one that opens nothing (a rating already given) lets the next one through.</summary>
    private void OpenWaitingRequests()
    {
        while (_requests.Count > 0 && IsFreeForRequest())
        {
            var (popup, open) = _requests.Dequeue();
            if (EngineObject.Exists(popup))
                open();
        }
    }

    private bool IsFreeForRequest()
    {
        foreach (var popup in _listPopup)
        {
            if (EngineObject.Exists(popup) && popup.Showing)
                return false;
        }
        foreach (var hold in requestHolds ?? [])
        {
            // An empty slot holds nothing: a hold that is gone must not keep the requests waiting for good.
            if (hold is not null && EngineObject.Exists(hold.objTarget) && hold.Value is { HoldsRequests: true })
                return false;
        }
        return true;
    }
}

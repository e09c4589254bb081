namespace Packs.Popup;

/// <summary>Owns the popups under its object: closes them at start, opens the default one, finds or clones popups on request.</summary>
public sealed class PopupManager : Component
{
    public Popup? defaultPopup;
    public PopupEvent? popupEvent;

    private readonly List<Popup> _listPopup = [];
    private bool _init;

    /// <summary>Raised whenever a registered popup opens or closes.</summary>
    public event Action? OnPopupShowChanged;

    /// <summary>The registered popups that are showing, in registration order.</summary>
    public List<Popup> GetShowingPopup => _listPopup.FindAll(p => EngineObject.Exists(p) && p.Showing);

    protected override void Awake() => Init();

    protected override void OnDestroy()
    {
        if (EngineObject.Exists(popupEvent))
            popupEvent.OnCallShowPopup -= ShowPopupHandler;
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
        }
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

    private void RaiseShowChanged() => OnPopupShowChanged?.Invoke();

    private void ShowPopupHandler(SceneObject template) => GetPopup(template)?.Open();
}

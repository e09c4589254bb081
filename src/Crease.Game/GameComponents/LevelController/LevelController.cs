using GameComponents.LevelView;
using GameComponents.Popups;
using GameComponents.SceneTransitionEffect;
using Packs.Popup;

namespace GameComponents.LevelController;

using GameComponents.ThemeManager;

/// <summary>What follows a win: the next level, and first, when that level makes a new theme available, a fade that covers the offer opening.</summary>
/// <remarks>
/// <see cref="CallOnGameWin"/> is bound to the generator channel's game-win event. It keeps no state
/// between wins. In the theme branch the win finishes only when the fade calls back. A scene without a
/// registered fade, or without a level generator or an unlock offer, logs a warning and moves on as far as it can.
/// Full-screen ads and the offer never stack: when an ad (the paced interstitial of the same win, say) is on
/// screen as the fade covers it, the level moves on at once and the offer opens once the ad has closed. The offer
/// is a request to the popup manager: it opens once no other popup shows.
/// </remarks>
public class LevelController : SharedAsset
{
    public LevelGeneratorEvent? levelGeneratorEvent;
    public EditorEvent<int>? onNextToLevel = new();
    public List<CallBackWhenNextToLevel> callBackNextToLevel = [];
    public SceneTransitionEffectEvent? sceneTransitionEffect;
    public ThemeManager? themeManager;
    public PopupEvent? popupEvent;

    /// <summary>The ads whose full-screen cards the offer waits for; optional.</summary>
    public Packs.AdsManager.AdsManager? adsManager;

    /// <summary>A designer's callback for the start of one level.</summary>
    [Serializable]
    public class CallBackWhenNextToLevel
    {
        public int levelIndex;
        public EditorEvent? action = new();
    }

    /// <summary>Moves on from the won level <paramref name="levelIndex"/> (the saved index), offering a theme first when the next level unlocks one.</summary>
    public void CallOnGameWin(int levelIndex)
    {
        var nextLevel = levelIndex == int.MaxValue ? levelIndex : levelIndex + 1;
        var newTheme = Exists(themeManager) ? themeManager.GetNewThemeForLevel(nextLevel) : null;
        if (newTheme is null)
        {
            NextLevel();
            return;
        }
        if (!HasFade())
        {
            // Asked for anyway, the fade would be dropped and the game would stay on the won level for good.
            Log.Warning($"No scene transition effect is registered to cover the offer of {newTheme.Id}; the game moves on without it.");
            NextLevel();
            return;
        }
        sceneTransitionEffect.Fade(() =>
        {
            OfferWhenNoAdShows(newTheme);
            NextLevel();
        });

        void NextLevel()
        {
            TriggerOnNextToLevel(nextLevel);
            var generator = Exists(levelGeneratorEvent) ? levelGeneratorEvent.Instance : null;
            if (!Exists(generator))
            {
                Log.Warning($"No level generator is registered; level {nextLevel} cannot be created.");
                return;
            }
            generator.NextLevel();
        }
    }

    [System.Diagnostics.CodeAnalysis.MemberNotNullWhen(true, nameof(sceneTransitionEffect))]
    private bool HasFade()
    {
        if (!Exists(sceneTransitionEffect))
            return false;
        var instance = sceneTransitionEffect.Instance;
        return instance is not null && (instance is not EngineObject engineObject || Exists(engineObject));
    }

    private void OfferWhenNoAdShows(ITheme theme)
    {
        if (!Exists(adsManager) || !adsManager.FullScreenAdShowing)
        {
            OpenUnlockOffer(theme);
            return;
        }
        var ads = adsManager;
        ads.OnFullScreenAdClosed += OpenOnce;

        void OpenOnce()
        {
            ads.OnFullScreenAdClosed -= OpenOnce;
            OpenUnlockOffer(theme);
        }
    }

    private void OpenUnlockOffer(ITheme theme)
    {
        var manager = Exists(popupEvent) ? popupEvent.PopupManager : null;
        var offer = Exists(manager) ? manager.GetPopup<PopupInviteUnlockTheme>() : null;
        if (offer is null)
        {
            Log.Warning($"No theme-unlock offer in the scene; {theme.Id} stays unlockable in the shop.");
            return;
        }
        // A request: it waits for the popups on screen, such as the rating request of the same win.
        manager!.RequestPopup(offer, () => offer.Open(theme));
    }

    private void TriggerOnNextToLevel(int levelIndex)
    {
        onNextToLevel?.Invoke(levelIndex);
        if (callBackNextToLevel is null)
            return;
        foreach (var entry in callBackNextToLevel.ToArray())
        {
            if (entry is not null && entry.levelIndex == levelIndex)
                entry.action?.Invoke();
        }
    }
}

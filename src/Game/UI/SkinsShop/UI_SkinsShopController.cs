/*
 * Runs the shop panel: its two tabs, the grid of skin tiles, the stage that previews a skin's
 * zombies, and the paid random draw. Start loads the skin lists, fills the star tab and previews
 * the equipped skin; a tab change then rebuilds the grid and the list of tiles still locked, from
 * which the draw picks. While enabled, the panel blocks game input and holds back other panels. A
 * running draw locks the tabs, swipes, price button and closing until its skin is unlocked.
 * Closing hands over to the animation controller, which destroys the panel.
 */
using System.Collections;
using System.Globalization;
using Gravemarch.Core;
using Gravemarch.Engine;
using Gravemarch.Engine.Animation;
using Gravemarch.Engine.UI;
using Gravemarch.Progress;
using Gravemarch.Skins;

namespace Gravemarch.UI;

/// <summary>
/// The skins shop: a tab of star skins (for show) and a tab of random skins bought by a draw. The first toggle in
/// <see cref="toggles"/> is the star tab, the second the random tab.
/// </summary>
public sealed class UI_SkinsShopController : Component, IBackAction
{
    public UI_SkinShopAnimation? animationController;
    public UI_SkinButtonController? SkinTilePrefab;
    public Button? RandomUnlockButtonRT;
    public RectTransform? ClassicUnlockTextRT;
    public GridLayoutGroup? GridLayout;
    public List<UI_SkinButtonController> SkinTileList = [];
    /// <summary>
    /// The locked tiles of the grid, rebuilt by PopulateGrid. They are the same objects as in
    /// SkinTileList, so the draw can highlight and refresh them in place.
    /// </summary>
    public List<UI_SkinButtonController> UnlockableSkins = [];
    public List<Toggle> toggles = [];
    public int selectedToggle;
    public List<SceneObject> ZombiePositions = [];
    /// <summary>
    /// What stands on the stage, which need not be the equipped skin; PreviewSkin compares against
    /// it to avoid rebuilding the same zombies.
    /// </summary>
    public SkinData? currentlyInPreview;
    public List<SkinData> ClassicUnlockSkins = [];
    public List<SkinData> RandomUnlockSkins = [];
    public Text? moneyText;
    public Text? priceText;
    public float RandomUnlockPrice = 500f;

    [NonSerialized] private Routine? draw;
    [NonSerialized] private bool closing;
    /// <summary>
    /// The hold on the panel queue, taken in OnEnable and released in OnDisable; keeping it after a
    /// disable would hold the other panels back.
    /// </summary>
    [NonSerialized] private IDisposable? screenHeld;

    public bool IsDrawing => draw is { IsRunning: true };

    protected override void Awake()
    {
        animationController ??= GetComponent<UI_SkinShopAnimation>();
        BackManager.instance?.RegisterObject(this);
        if (priceText is not null) priceText.text = RandomUnlockPrice.ToString(CultureInfo.InvariantCulture);
        RefreshMoney();
        // These last from Awake to OnDestroy, unlike the subscriptions in OnEnable, which come and
        // go with the panel's active state.
        if (toggles.Count > 0 && toggles[0] is not null) toggles[0].ValueChanged += ToggleClassicUnlock;
        if (toggles.Count > 1 && toggles[1] is not null) toggles[1].ValueChanged += ToggleRandomUnlock;
    }

    protected override void OnEnable()
    {
        // A level that ends under the shop keeps its panels back until the shop has closed.
        screenHeld = PanelQueue.Occupy(SceneObject);
        InputBlocker.BlockInput();
        PlayerCurrency.OnMoneyValueChanged += RefreshMoney;
        GameplayActions.OnSwipedRight += SwipeRightResponse;
        GameplayActions.OnSwipedLeft += SwipeLeftResponse;
    }

    protected override void OnDisable()
    {
        screenHeld?.Dispose();
        screenHeld = null;
        InputBlocker.UnlockInput();
        PlayerCurrency.OnMoneyValueChanged -= RefreshMoney;
        GameplayActions.OnSwipedRight -= SwipeRightResponse;
        GameplayActions.OnSwipedLeft -= SwipeLeftResponse;
    }

    protected override void Start()
    {
        var skins = SkinsManager.instance;
        ClassicUnlockSkins = skins?.GetSkinsByUnlockType(SkinUnlockType.Stars) ?? [];
        RandomUnlockSkins = skins?.GetSkinsByUnlockType(SkinUnlockType.Random) ?? [];
        // With two toggles an index of 5 becomes 1. With none it becomes 0, and the check below
        // then skips the list access.
        selectedToggle = Math.Clamp(selectedToggle, 0, Math.Max(0, toggles.Count - 1));
        // Marks the toggle without raising its event, so the grid is not built from here.
        if (selectedToggle < toggles.Count) toggles[selectedToggle].SetIsOnWithoutNotify(true);
        ToggleClassicUnlock(true);
        PreviewSkin(skins?.equippedSkin);
    }

    protected override void OnDestroy()
    {
        if (toggles.Count > 0 && toggles[0] is not null) toggles[0].ValueChanged -= ToggleClassicUnlock;
        if (toggles.Count > 1 && toggles[1] is not null) toggles[1].ValueChanged -= ToggleRandomUnlock;
        BackManager.instance?.UnregisterObject(this);
    }

    public void ToggleClassicUnlock(bool on)
    {
        if (!on)
        {
            ClassicUnlockTextRT?.SceneObject.SetActive(false);
            return;
        }
        // Passing false just hides the other tab's button and returns, so the two methods can call
        // each other without looping.
        ToggleRandomUnlock(false);
        PopulateGrid(ClassicUnlockSkins);
        ClassicUnlockTextRT?.SceneObject.SetActive(true);
    }

    public void ToggleRandomUnlock(bool on)
    {
        if (!on)
        {
            RandomUnlockButtonRT?.SceneObject.SetActive(false);
            return;
        }
        ToggleClassicUnlock(false);
        PopulateGrid(RandomUnlockSkins);
        // Relies on PopulateGrid having just rebuilt UnlockableSkins for this tab. When every
        // random skin is owned, the button stays hidden.
        if (UnlockableSkins.Count > 0 && RandomUnlockButtonRT is not null)
        {
            RandomUnlockButtonRT.SceneObject.SetActive(true);
            // HideButton may have shrunk it to zero, and activating the object alone would not
            // bring the size back.
            RandomUnlockButtonRT.Transform.LocalScale = System.Numerics.Vector2.One;
            SetPriceButton();
        }
    }

    public void SwipeRightResponse()
    {
        // A swipe to the right goes to the previous tab and stops at the first. During a draw it
        // is ignored, because changing tabs would destroy the tiles being drawn from.
        if (selectedToggle <= 0 || IsDrawing) return;
        selectedToggle--;
        toggles[selectedToggle].isOn = true;
    }

    public void SwipeLeftResponse()
    {
        if (selectedToggle >= toggles.Count - 1 || IsDrawing) return;
        selectedToggle++;
        toggles[selectedToggle].isOn = true;
    }

    public void PopulateGrid(List<SkinData> skins)
    {
        ClearGrid();
        if (SkinTilePrefab is null || GridLayout is null) return;
        foreach (var skin in skins)
        {
            var tile = Instantiate(SkinTilePrefab.SceneObject, GridLayout.Transform).GetComponent<UI_SkinButtonController>()!;
            SkinTileList.Add(tile);
            tile.Initialize(skin, this);
        }
        // Must follow the loop: isUnlocked is set by Initialize.
        UnlockableSkins = SkinTileList.Where(t => !t.isUnlocked).ToList();
    }

    public void ClearGrid()
    {
        SkinTileList.Clear();
        if (GridLayout is null) return;
        // The copy is needed because detaching a child changes the list being walked.
        foreach (var child in GridLayout.Transform.Children.ToArray())
        {
            // Destroy waits for the frame's end; detach now so the grid lays out only the new tiles.
            child.SetParent(null, false);
            Destroy(child.SceneObject);
        }
    }

    public void EquipSkin(SkinData skin)
    {
        // A skin already on the stage is not rebuilt, but it is still equipped.
        PreviewSkin(skin);
        SkinsManager.instance?.EquipSkin(skin);
    }

    public void PreviewSkin(SkinData? skin)
    {
        if (skin is null || skin == currentlyInPreview) return;
        ClearZombies();
        currentlyInPreview = skin;
        var visuals = skin.LoadZombieVisuals();
        for (var i = 0; i < visuals.Count; i++)
        {
            // With three spots and five zombies, the first three are placed, one error is logged
            // and the rest are left out.
            if (i >= ZombiePositions.Count)
            {
                Log.Error($"The skins shop stage has {ZombiePositions.Count} spots; the skin {skin.SkinName} has {visuals.Count} zombies.");
                break;
            }
            var zombie = Instantiate(visuals[i], ZombiePositions[i].Transform);
            // On the spot's layer: the stage's camera draws only that layer.
            SetLayer(zombie.Transform, ZombiePositions[i].Layer);
            zombie.GetComponentInChildren<Animator>()?.SetFloat("Speed", 1.1f);
        }
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.SceneObject.Layer = layer;
        // The layer is set object by object, so the walk goes down through the whole zombie.
        foreach (var child in t.Children) SetLayer(child, layer);
    }

    public void ClearZombies()
    {
        foreach (var spot in ZombiePositions)
        {
            if (spot is null) continue;
            foreach (var child in spot.Transform.Children.ToArray())
            {
                // Detached at once, so the old zombies are off the stage before the new ones are
                // placed, though they are destroyed later.
                child.SetParent(null, false);
                Destroy(child.SceneObject);
            }
        }
    }

    public void RefreshMoney()
    {
        // During a draw the refresh must not reach SetPriceButton, which could make the button
        // pressable again; RandomDraw calls it at the end instead.
        if (moneyText is not null) moneyText.text = PlayerCurrency.Money.ToString(CultureInfo.InvariantCulture);
        // Coins bought in the store while the shop is open make the random unlock pressable at once.
        if (!IsDrawing && RandomUnlockButtonRT is not null && RandomUnlockButtonRT.SceneObject.ActiveSelf) SetPriceButton();
    }

    public void SetPriceButton()
    {
        if (RandomUnlockButtonRT is not null) RandomUnlockButtonRT.interactable = PlayerCurrency.Money >= RandomUnlockPrice;
    }

    public void OnRandomUnlockPressed()
    {
        // ConsumeMoney comes last because it spends: the earlier tests stop the chain first, so
        // nothing is charged during a draw or when no skin is left to win.
        if (IsDrawing || UnlockableSkins.Count == 0 || !PlayerCurrency.ConsumeMoney(RandomUnlockPrice)) return;
        // A single locked skin needs no draw. It is unlocked at once, and the button shrinks away
        // because nothing remains to buy.
        if (UnlockableSkins.Count == 1)
        {
            var last = UnlockableSkins[0];
            UnlockableSkins.Clear();
            SkinsManager.instance?.UnlockSkin(last.skinData);
            last.Initialize(last.skinData!, this);
            animationController?.HideButton();
            return;
        }
        // The button, the tabs and the close wait for the draw: it holds tiles of this tab and the money is spent.
        draw = StartRoutine(RandomDraw());
    }

    /// <summary>
    /// Highlights the locked tiles in turn, slowing down, and awards the one lit last. The random
    /// duration alone decides the winner. The waits run 0.1 s, 0.11 s, 0.12 s and so on, so a
    /// duration of 3 s takes 17 steps (3.06 s); with five locked tiles the last step has index 16,
    /// and 16 % 5 = 1 picks the second tile.
    /// </summary>
    private IEnumerator RandomDraw()
    {
        if (RandomUnlockButtonRT is not null) RandomUnlockButtonRT.interactable = false;
        SetTogglesInteractable(false);
        var slow = 1f;
        var step = 0;
        var remaining = Rng.Range(3f, 4.5f);
        UI_SkinButtonController highlighted;
        // The body runs before the test, so a tile has been chosen by the time the loop ends.
        do
        {
            highlighted = UnlockableSkins[step % UnlockableSkins.Count];
            highlighted.ShineTile(true);
            step++;
            yield return Wait.Seconds(slow * 0.1f);
            remaining -= slow * 0.1f;
            slow += 0.1f;
        } while (remaining > 0f);
        // Unlock first: Initialize asks the skins manager for the state and would otherwise draw
        // the tile as locked again.
        SkinsManager.instance?.UnlockSkin(highlighted.skinData);
        highlighted.Initialize(highlighted.skinData!, this);
        UnlockableSkins.Remove(highlighted);
        yield return null;
        // The routine is still running here, so IsDrawing would stay true until it returned;
        // clearing the field ends the lock by hand.
        draw = null;
        SetTogglesInteractable(true);
        // The price has been spent, so the button goes by the remaining money. At least one locked
        // skin is left, since a draw starts with two or more.
        SetPriceButton();
    }

    private void SetTogglesInteractable(bool interactable)
    {
        foreach (var t in toggles)
            if (t is not null) t.interactable = interactable;
    }

    public void CloseSkinShop()
    {
        // A close during a draw is dropped, not queued; the player has to ask again afterwards.
        if (closing || IsDrawing) return;
        closing = true;
        // Taken off the back list before the exit plays, rather than when OnDestroy runs at its
        // end.
        BackManager.instance?.UnregisterObject(this);
        if (animationController is not null) animationController.AnimateOUT();
        else Destroy(SceneObject);
    }

    public void OnBackAction() => CloseSkinShop();
}

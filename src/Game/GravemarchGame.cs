/*
 * Describes the game to the engine through one object that holds data and does no work of its own.
 * The static instance is built once, and its initializers fill in the product strings and the type
 * list; the first scene is a fixed name handed out on request. The engine reads these through
 * IGame, so control goes from the engine to here and nothing in the class calls back. Content and
 * this class meet by name: the scene string and the listed types have to agree with what the
 * content uses.
 */
using Gravemarch.Engine;
using Gravemarch.Bosses;
using Gravemarch.Core;
using Gravemarch.Front;
using Gravemarch.Hazards;
using Gravemarch.Level;
using Gravemarch.Localization;
using Gravemarch.Paths;
using Gravemarch.Progress;
using Gravemarch.Services;
using Gravemarch.Services.Publisher;
using Gravemarch.Services.Purchases;
using Gravemarch.Skins;
using Gravemarch.UI;
using Gravemarch.Utilities;
using Gravemarch.Zombies;

namespace Gravemarch;

/// <summary>
/// The game as the engine sees it: its names, the types its content may name and the scene a run opens first.
/// A component or data type that content names must be listed here.
/// </summary>
public sealed class GravemarchGame : IGame
{
    /// <summary>
    /// The one instance, created when the class is first initialized and never replaced, since the
    /// field is readonly. Creating it runs the property initializers below, so Product and Types
    /// are complete before a caller can see the object. Static fields initialize in textual order:
    /// one declared under this line would still hold its default value while those initializers
    /// run.
    /// </summary>
    public static readonly GravemarchGame Instance = new();

    /// <summary>
    /// Private so that code outside the class cannot build a second descriptor and must go through
    /// Instance. The body is empty because the property initializers have already run by the time
    /// it is entered.
    /// </summary>
    private GravemarchGame()
    {
    }

    /// <summary>
    /// Built once with the instance, so each read returns the same object. The five arguments are
    /// matched by position and are all string literals: swapping two of them still compiles and
    /// only shows up at run time. The first two are equal but independent, so changing one leaves
    /// the other as it was.
    /// </summary>
    public ProductInfo Product { get; } = new("Gravemarch", "Gravemarch", "GRAVEMARCH_DATA_DIR", "gravemarch.log", "GRAVEMARCH_CONTENT");

    /// <summary>The loading scene brings up the managers (record, audio, ads, publisher) and opens the title.</summary>
    public string FirstScene => "Loading";

    /// <summary>
    /// The entries stand in ordinal order of their names, where capitals sort before small letters
    /// and the underscore: FPSDisplay precedes FinishPoint, and TimeTrigger precedes TimedDestroy.
    /// Keeping to it makes a missing or doubled entry easy to spot. Since each entry is a typeof,
    /// renaming or deleting a listed class without updating its line stops the build, but
    /// forgetting to add a new class gives no compile error. Names are unqualified, so two imported
    /// namespaces that both declare a listed name make its entry ambiguous. BurningParticle, a
    /// plain serializable class held in a field of BurningGroundBehaviour, has no entry of its own.
    /// </summary>
    public IReadOnlyList<Type> Types { get; } =
    [
        typeof(AdsController),
        typeof(AimingController),
        typeof(AllWorldsData),
        typeof(AnimationEvents),
        typeof(AttendanceNotificationsManager),
        typeof(AttributionObject),
        typeof(AttributionSettings),
        typeof(AudioController),
        typeof(BackManager),
        typeof(BasicProgress),
        typeof(BossBirdClaw),
        typeof(BossBirdController),
        typeof(BossEnemy),
        typeof(BossFallDownAnimation),
        typeof(BossHealthChangedEvent),
        typeof(BouncyBallBehaviour),
        typeof(BouncyBallDispenser),
        typeof(BouncyBallVisuals),
        typeof(BubbleText),
        typeof(BubbleTextManager),
        typeof(BurningGroundBehaviour),
        typeof(ButtonBehaviour),
        typeof(BuyIap),
        typeof(CameraDependant),
        typeof(CameraRendererScaler),
        typeof(CannonBehaviour),
        typeof(CannonBullet),
        typeof(CannonFollowingRocket),
        typeof(CannonFollowingRocketsBehaviour),
        typeof(CanvasPanelAnimation),
        typeof(CanvasScalerMatchToAspectRation),
        typeof(CaughtByBossBirdMarker),
        typeof(Checkpoint),
        typeof(CheckpointZombiePositioner),
        typeof(CirclePathCreator),
        typeof(ControllPoint),
        typeof(CrushedLimbMarker),
        typeof(CrusherBehaviour),
        typeof(CrusherLimbsCatcher),
        typeof(CrusherSpikes),
        typeof(CustomElementScaler),
        typeof(CustomElementScalerThickAndThin),
        typeof(DesktopControls),
        typeof(DestroyObject),
        typeof(DroneBehaviour),
        typeof(DroneScanner),
        typeof(DroneVisuals),
        typeof(EditorStaticBatching),
        typeof(ElectricWall),
        typeof(ElectricWallSegment),
        typeof(ElectrocutedZombie),
        typeof(EnableOnAwake),
        typeof(EndGamePanelFactory),
        typeof(EnemyController),
        typeof(FPSDisplay),
        typeof(FinishPoint),
        typeof(FinishPointZombiePositioner),
        typeof(FireWorldBossBehaviour),
        typeof(FlamesBehaviour),
        typeof(FocusFrame),
        typeof(Freezer),
        typeof(FrozenZombie),
        typeof(GameController),
        typeof(GameRoomUIFader),
        typeof(GetRawTranslatedText),
        typeof(GetTranslatedText),
        typeof(Globals),
        typeof(HintController),
        typeof(IAPCatalogue),
        typeof(IAPController),
        typeof(InputController),
        typeof(KeySettings),
        typeof(LanguageBasedSprite),
        typeof(LanguageController),
        typeof(LaserBeamTrigger),
        typeof(LaserBehaviour),
        typeof(LaserEffector),
        typeof(LevelCheckpoints),
        typeof(LevelData),
        typeof(LevelInfoFactory),
        typeof(LevelOneTimeUse),
        typeof(LevelRecords),
        typeof(Lever),
        typeof(LinearPathCreator),
        typeof(LoadingCanvasController),
        typeof(LoadingSceneController),
        typeof(LocalPublisherSettings),
        typeof(NPCEntity),
        typeof(NotificationAsset),
        typeof(NotificationManager),
        typeof(ParticleCollisionsListener),
        typeof(ParticleDetacher),
        typeof(PathWalker),
        typeof(PauseController),
        typeof(PlantBehaviour),
        typeof(PortalBehaviour),
        typeof(PortalVisuals),
        typeof(QuillmoorTandemixManager),
        typeof(RandomAnimation),
        typeof(RestartScene),
        typeof(SandboxControls),
        typeof(SandboxSpawner),
        typeof(Saw),
        typeof(ScreenShake),
        typeof(ScrollRawImage),
        typeof(SetLocalizedPrice),
        typeof(SetLocalizedPriceOrLoadText),
        typeof(ShowWhenGameComplete),
        typeof(SkinData),
        typeof(SkinsManager),
        typeof(SmallPanelBehavior),
        typeof(SoundController),
        typeof(StartPoint),
        typeof(SwipeInput),
        typeof(TandemixAdScreen),
        typeof(TandemixPurchaseConfirmation),
        typeof(TerrainPiece),
        typeof(TimeTrigger),
        typeof(TimedDestroy),
        typeof(ToxicPipe),
        typeof(ToxicZombie),
        typeof(UI_AutoShowPanel),
        typeof(UI_BossLabel),
        typeof(UI_BossList),
        typeof(UI_ConfirmPanel),
        typeof(UI_EndScreen),
        typeof(UI_KeyboardPanel),
        typeof(UI_LevelInfo),
        typeof(UI_LevelLostPanel),
        typeof(UI_LevelPopup),
        typeof(UI_LevelProgress),
        typeof(UI_LevelSelect),
        typeof(UI_LevelWinPanel),
        typeof(UI_LocalizedText),
        typeof(UI_PausePanel),
        typeof(UI_ProgressLevelIcon),
        typeof(UI_SettingsPanel),
        typeof(UI_SkinButtonController),
        typeof(UI_SkinShopAnimation),
        typeof(UI_SkinShopButtonController),
        typeof(UI_SkinsShopController),
        typeof(UI_SquishingTransform),
        typeof(UI_StarsController),
        typeof(UI_TextShadow),
        typeof(UI_TitleScreen),
        typeof(UI_UnlockSkinWithStarsPanel),
        typeof(UI_WinStar),
        typeof(UserPreferences),
        typeof(VertexPath),
        typeof(VertexPathSpriteShape),
        typeof(VibrationsManager),
        typeof(WarWorldBossBehaviour),
        typeof(WarWorldBossBulletBehaviour),
        typeof(WorldData),
        typeof(WorldMusic),
        typeof(ZombieCharacter),
        typeof(ZombieController),
        typeof(ZombieCrowd),
        typeof(ZombieOutOfScreenDestroyer),
        typeof(ZombieRagdoll),
        typeof(ZombieRedirection),
        typeof(ZombieSorter),
        typeof(ZombieVisuals),
        typeof(ZombiesController),
    ];
}

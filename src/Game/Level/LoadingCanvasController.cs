using System.Collections;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Level;

/// <summary>
/// Covers the screen while a scene changes. One canvas, made from its template on the first change, serves
/// the whole run.
/// </summary>
public sealed class LoadingCanvasController : Component
{
    public const string TEMPLATE_PATH = "Prefabs/UI/LoadingCanvas";
    public const string GAME_ROOM_SCENE = "SinglePlayerGameRoom";
    public const string NEW_LEVELS_SOON_SCENE = "NewLevelsSoon";
    public const float DRAW_DELAY = 0.1f;

    private sealed class RunState
    {
        public Action<string>? OnSceneChange;
        public TextWriter Output = Console.Out;
    }

    private static RunState Run => Runtime.Current.Service<RunState>();

    /// <summary>Raised after a scene load has been started through the canvas.</summary>
    public static Action<string>? OnSceneChange { get => Run.OnSceneChange; set => Run.OnSceneChange = value; }

    /// <summary>Where the run's started scene loads are written; a replay run that prints its result there moves them to stderr.</summary>
    public static TextWriter Output { get => Run.Output; set => Run.Output = value; }

    public string sceneName = "";

    [NonSerialized] public Canvas? canvas;

    [NonSerialized] private Action<Scene, Scene>? onSceneChanged;

    /// <summary>Changes to the named scene behind the loading canvas, or directly when there is no canvas.</summary>
    public static void LoadScene(string sceneName)
    {
        var controller = SceneObject.FindObjectOfType<LoadingCanvasController>(includeInactive: true);
        if (controller is null)
        {
            var template = Runtime.Current.Resources.LoadTemplate(TEMPLATE_PATH);
            if (template is not null) controller = Instantiate(template).GetComponent<LoadingCanvasController>();
        }
        if (controller is not null) controller.StartLoadingCanvasAnimation(sceneName);
        else SceneManager.LoadScene(sceneName);
    }

    protected override void Awake()
    {
        canvas = GetComponent<Canvas>();
        onSceneChanged = (_, _) => DisappearLoadingScreen();
        SceneManager.activeSceneChanged += onSceneChanged;
        DontDestroyOnLoad(SceneObject);
        SetCanvasVisible(false);
    }

    protected override void OnDestroy()
    {
        if (onSceneChanged is not null) SceneManager.activeSceneChanged -= onSceneChanged;
    }

    public void StartLoadingCanvasAnimation(string scene)
    {
        SetCanvasVisible(true);
        sceneName = scene;
        StartRoutine(LoadAfterDraw());
    }

    public void StartLoadingAsyncScene()
    {
        SceneManager.LoadSceneAsync(sceneName);
        Output.WriteLine(sceneName);
        OnSceneChange?.Invoke(sceneName);
    }

    public void DisappearLoadingScreen() => SetCanvasVisible(false);

    public bool IsShowing => canvas is not null && canvas.Enabled;

    private IEnumerator LoadAfterDraw()
    {
        yield return Wait.Seconds(DRAW_DELAY);
        StartLoadingAsyncScene();
    }

    private void SetCanvasVisible(bool visible)
    {
        if (canvas is not null) canvas.Enabled = visible;
    }
}

/*
 * Builds a question dialog in code and runs one callback if the answer is Yes. Open makes the
 * canvas, stores the callback and registers both buttons. Yes and OnBack both end in Close, which
 * hides the canvas and destroys it, so a panel serves one question.
 */
using System.Numerics;
using Gravemarch.Engine;
using Gravemarch.Engine.UI;

namespace Gravemarch.Front;

/// <summary>A question with Yes and No over the screen below; No (and Escape) is where the focus starts.</summary>
public sealed class UI_ConfirmPanel : MenuScreen
{
    [NonSerialized] private Action? onYes;

    [NonSerialized] public Text? question;

    public static UI_ConfirmPanel Open(string questionId, Action onYes, int sortingOrder = 90)
    {
        var canvas = MenuKit.Canvas("ConfirmPanel", sortingOrder);
        var panel = canvas.AddComponent<UI_ConfirmPanel>();
        panel.onYes = onYes;
        var content = MenuKit.Panel(canvas.Transform, new Vector2(900, 640), null, out _);
        var q = MenuKit.Rect(content.Transform, "Question", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -190), new Vector2(-100, 260));
        panel.question = MenuKit.Localized(q.Transform, questionId, MenuKit.LIGHT_FONT, 54, MenuKit.Cream);
        var no = MenuKit.Button(content.Transform, "No", MenuKit.GREEN, new Vector2(-200, -170), new Vector2(340, 150), "NO", panel.OnBack);
        var yes = MenuKit.Button(content.Transform, "Yes", MenuKit.ORANGE, new Vector2(200, -170), new Vector2(340, 150), "YES", panel.Yes);
        panel.AddItem(no);
        panel.AddItem(yes);
        return panel;
    }

    public void Yes()
    {
        // Close sets onYes to null, so the callback is copied first. It runs once the panel is
        // hidden, and a repeated call finds null and does nothing.
        var action = onYes;
        Close();
        action?.Invoke();
    }

    public override void OnBack() => Close();

    private void Close()
    {
        onYes = null;
        SceneObject.SetActive(false);
        Destroy(SceneObject);
    }
}

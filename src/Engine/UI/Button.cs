using Gravemarch.Engine.Content;

namespace Gravemarch.Engine.UI;

/// <summary>A pressable element: a press released over it runs <see cref="onClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public CallbackList onClick = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

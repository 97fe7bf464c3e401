/*
 * Receives pointer clicks; Button implements it to run onClick while interactable.
 */
namespace Gravemarch.Engine.UI;

public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}

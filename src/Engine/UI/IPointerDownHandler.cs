/*
 * Contract for a component that reacts to a pointer press.
 */
namespace Gravemarch.Engine.UI;

public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}

namespace Gravemarch.UI;

/// <summary>Something the back button can close.</summary>
public interface IBackAction
{
    void OnBackAction();
}

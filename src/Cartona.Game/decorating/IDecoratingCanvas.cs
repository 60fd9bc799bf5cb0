namespace Zemko.Cartona.Decoration;

/// <summary>The parts of the decorating HUD the cards switch; each call changes nothing when the part is already so.</summary>
public interface IDecoratingCanvas
{
    void ToogleItemPanel(bool state);
    void ToggleDoneButton(bool state);
    void ToggleNextButton(bool state);
    void ToggleRotateButton(bool state);
}

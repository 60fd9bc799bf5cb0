namespace Zemko.Cartona.Dialogs;

/// <summary>One speaker of a dialog chain: rises, speaks, leaves and hands the turn on.</summary>
public interface IDialogCharacter
{
    /// <summary>Binds the character to the manager that forwards taps and decides the chain's end.</summary>
    void Initlize(IDialogCharacterManager characterManager);

    /// <summary>The way up; the manager accepts a tap once the prompt shows.</summary>
    void StartDialog();

    /// <summary>The way down; then the next character's turn or the end of the chain.</summary>
    void EndDialog();
}

/// <summary>Runs a chain of characters: starts the first, forwards taps, switches turns, ends the session.</summary>
public interface IDialogCharacterManager
{
    /// <summary>A tap on the continue control is accepted only while a character is speaking.</summary>
    bool IsClickable { get; set; }

    void SwitchCharacter(IDialogCharacter dialogCharacter);

    void EndOfSession();
}

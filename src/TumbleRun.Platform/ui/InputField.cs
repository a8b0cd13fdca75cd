using System.Numerics;
using System.Text;

namespace TumbleRun.Platform;

public enum InputContent
{
    /// <summary>Any characters.</summary>
    Standard,
    /// <summary>Digits and one leading minus.</summary>
    IntegerNumber,
    /// <summary>Hexadecimal digits (a colour code; a leading '#' is allowed).</summary>
    Hex,
}

/// <summary>
/// A one-line text field. A click gives it the keyboard with the whole text selected (the first
/// key typed replaces it; an arrow, Home or End keeps it and moves the caret); typed
/// characters are inserted at the caret; Backspace, Delete, Left, Right, Home and End edit and move
/// as usual; Enter commits the text (<see cref="onEndEdit"/>), Esc puts back the text the edit
/// began with, and a press elsewhere commits too. Whole-number fields take only digits and a
/// leading minus. <see cref="textComponent"/> shows the text (or <see cref="placeholder"/> when
/// empty and not focused).
/// </summary>
public sealed class InputField : Widget
{
    private readonly StringBuilder text = new();
    private string committed = "";
    private string atFocus = "";

    public InputContent contentType;
    public int characterLimit;
    public UIText? textComponent;
    public UIText? placeholder;

    /// <summary>Drawn at the caret while focused.</summary>
    public Caret? caret;

    /// <summary>Tinted while focused.</summary>
    public Image? background;
    public Color focusColor = new(1f, 0.97f, 0.85f, 1f);
    public Color idleColor = Color.White;

    /// <summary>Heard when an edit ends with Enter or a press elsewhere (not with Esc), with the text.</summary>
    public Action<string>? onEndEdit;

    /// <summary>Heard on every change of the text while editing.</summary>
    public Action<string>? onValueChanged;

    public int CaretPosition { get; private set; }

    /// <summary>The whole text is selected (just after the click that focused the field).</summary>
    public bool AllSelected { get; private set; }

    public bool IsFocused => SceneObject.Scene != null && Events.Focused == this;

    public string Text
    {
        get => IsFocused ? text.ToString() : committed;
        set
        {
            committed = value ?? "";
            text.Clear().Append(committed);
            CaretPosition = text.Length;
            Show();
        }
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        Show();
    }

    protected override void OnPress(Vector2 screen)
    {
        if (IsFocused) return;
        atFocus = committed;
        text.Clear().Append(committed);
        CaretPosition = text.Length;
        AllSelected = text.Length > 0;
        Events.Focus(this);
        Show();
    }

    /// <summary>The router took the keyboard away (a press elsewhere): the edit is committed.</summary>
    internal void Blurred()
    {
        AllSelected = false;
        if (!cancelling) Commit();
        Show();
    }

    private void Commit()
    {
        committed = text.ToString();
        onEndEdit?.Invoke(committed);
    }

    internal void Keys(InputState input)
    {
        bool changed = false;
        var typed = input.InputString;
        if (AllSelected)
        {
            bool erase = input.GetKeyDown(Key.Backspace) || input.GetKeyDown(Key.Delete);
            if (erase || typed.Length > 0)
            {
                text.Clear();
                CaretPosition = 0;
                AllSelected = false;
                changed = true;
                if (erase) typed = "";
                else goto typing;
            }
            if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Home) || input.GetKeyDown(Key.End))
                AllSelected = false;
            if (changed) goto done;
        }
    typing:
        for (int i = 0; i < typed.Length; i++)
            changed |= Insert(typed[i]);
        if (input.GetKeyDown(Key.Backspace) && CaretPosition > 0)
        {
            text.Remove(--CaretPosition, 1);
            changed = true;
        }
        if (input.GetKeyDown(Key.Delete) && CaretPosition < text.Length)
        {
            text.Remove(CaretPosition, 1);
            changed = true;
        }
        if (input.GetKeyDown(Key.Left)) CaretPosition = Math.Max(0, CaretPosition - 1);
        if (input.GetKeyDown(Key.Right)) CaretPosition = Math.Min(text.Length, CaretPosition + 1);
        if (input.GetKeyDown(Key.Home)) CaretPosition = 0;
        if (input.GetKeyDown(Key.End)) CaretPosition = text.Length;
    done:
        if (changed) onValueChanged?.Invoke(text.ToString());
        if (input.GetKeyDown(Key.Enter))
        {
            Events.Focus(null); // commits
            return;
        }
        if (input.GetKeyDown(Key.Escape))
        {
            text.Clear().Append(atFocus);
            CaretPosition = text.Length;
            committed = atFocus;
            cancelling = true;
            Events.Focus(null);
            cancelling = false;
            return;
        }
        Show();
    }

    [RuntimeState] private bool cancelling;

    private bool Insert(char c)
    {
        if (characterLimit > 0 && text.Length >= characterLimit) return false;
        if (!Accepts(c, CaretPosition)) return false;
        text.Insert(CaretPosition++, c);
        return true;
    }

    /// <summary>Whether <paramref name="c"/> may stand at <paramref name="at"/> of the current text.</summary>
    public bool Accepts(char c, int at)
    {
        switch (contentType)
        {
            case InputContent.IntegerNumber:
                if (c is >= '0' and <= '9') return !(at == 0 && text.Length > 0 && text[0] == '-');
                return c == '-' && at == 0 && (text.Length == 0 || text[0] != '-');
            case InputContent.Hex:
                if (c == '#') return at == 0 && (text.Length == 0 || text[0] != '#');
                return char.IsAsciiHexDigit(c) && !(at == 0 && text.Length > 0 && text[0] == '#');
            default:
                return !char.IsControl(c);
        }
    }

    private void Show()
    {
        bool focused = IsFocused;
        var shown = focused ? text.ToString() : committed;
        if (textComponent != null) textComponent.Text = shown;
        placeholder?.SceneObject.SetActive(shown.Length == 0 && !focused);
        if (caret != null)
        {
            caret.Enabled = focused;
            caret.index = CaretPosition;
            caret.selectAll = AllSelected;
        }
        if (background != null) background.Color = focused ? focusColor : idleColor;
    }
}

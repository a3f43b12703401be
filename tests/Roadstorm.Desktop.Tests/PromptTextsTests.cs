/*
 * Checks the wording of labels that depend on the bindings, the device in use and the pad's
 * family. Apart from the plain button names, the tests turn a DesktopSettings into an ActionMap,
 * hand it to the text code with an InputDevice and a PadFamily, and compare the strings. Texts
 * builds a fresh set of labels for one such combination, while the pad and mouse test also keeps
 * one PromptTexts and switches it between devices.
 */
using Raylib_cs;
using Roadstorm.Desktop.Input;
using Roadstorm.Desktop.Settings;
using Roadstorm.Desktop.Ui;

namespace Roadstorm.Desktop.Tests;

/// <summary>The game's labels that name an input, said with the bindings and the device in use.</summary>
public class PromptTextsTests
{
    /// <summary>
    /// Buttons are bound by position, not by the letter printed on them: the lower face button
    /// reads A on Xbox but B on Nintendo, where A is the right one.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.RightFaceDown, PadFamily.Xbox, "A")]
    [InlineData(GamepadButton.RightFaceDown, PadFamily.PlayStation, "Cross")]
    [InlineData(GamepadButton.RightFaceDown, PadFamily.Nintendo, "B")]
    [InlineData(GamepadButton.RightFaceRight, PadFamily.Nintendo, "A")]
    [InlineData(GamepadButton.RightFaceDown, PadFamily.Generic, "South")]
    [InlineData(GamepadButton.RightTrigger2, PadFamily.Xbox, "RT")]
    [InlineData(GamepadButton.RightTrigger2, PadFamily.PlayStation, "R2")]
    [InlineData(GamepadButton.RightTrigger2, PadFamily.Nintendo, "ZR")]
    [InlineData(GamepadButton.MiddleRight, PadFamily.PlayStation, "Options")]
    [InlineData(GamepadButton.MiddleRight, PadFamily.Xbox, "Menu")]
    public void A_pad_button_is_named_as_its_family_prints_it(GamepadButton button, PadFamily family, string expected) =>
        Assert.Equal(expected, InputNames.Of(InputBinding.Pad(button), family));

    [Fact]
    public void A_rebinding_shows_at_once_in_the_car_cards_and_the_tutorial()
    {
        // Keys is replaced as a whole, and actions not named here fall back to the defaults of
        // KeyBindings, which is why steering still reads as A / ← and D / → below.
        var rebound = DesktopSettings.Default with { Keys = new KeyBindings { Fire = ["F"], Confirm = ["Y"] } };

        var before = Texts(ActionMap.From(DesktopSettings.Default), InputDevice.Keyboard, PadFamily.Generic);
        var after = Texts(ActionMap.From(rebound), InputDevice.Keyboard, PadFamily.Generic);

        // Car cards put the input's name in capitals, so Enter becomes ENTER; tutorial lines keep
        // it as it is.
        Assert.Equal("ENTER TO DRIVE", before["CarPick1"]);
        Assert.Equal("Y TO DRIVE", after["CarPick2"]);
        Assert.Equal("Space launches a missile.", before["TutorialFireLine0"]);
        Assert.Equal("F launches a missile.", after["TutorialFireLine0"]);
        Assert.Equal("Steer with A / ← and D / →.", after["TutorialMissionLine3"]);
    }

    [Fact]
    public void With_a_pad_the_texts_name_its_buttons_and_with_the_mouse_the_games_own_words_stand()
    {
        var map = ActionMap.From(DesktopSettings.Default);
        var texts = new PromptTexts();
        var card = new GameObject("CarPick1");

        // For answers for the device last given to Follow, so Follow has to come first.
        texts.Follow(map, InputDevice.Pad, PadFamily.PlayStation);
        Assert.Equal("CROSS TO DRIVE", texts.For(card));
        Assert.Equal("Hold R2 to speed up.", Texts(map, InputDevice.Pad, PadFamily.PlayStation)["TutorialAccelerateLine0"]);
        Assert.StartsWith("Steer with the left stick", Texts(map, InputDevice.Pad, PadFamily.Xbox)["TutorialMissionLine3"]);

        texts.Follow(map, InputDevice.Mouse, PadFamily.PlayStation);
        // Null means there is no replacement text, so the label the game itself wrote stays.
        Assert.Null(texts.For(card));
    }

    [Theory]
    [InlineData(InputDevice.Keyboard, PadFamily.Xbox, false, "press C")]
    [InlineData(InputDevice.Mouse, PadFamily.Generic, false, "press C")]
    [InlineData(InputDevice.Pad, PadFamily.Xbox, false, "press Y on the pad")]
    [InlineData(InputDevice.Pad, PadFamily.PlayStation, false, "press Triangle on the pad")]
    [InlineData(InputDevice.Pad, PadFamily.Nintendo, false, "press X on the pad")]
    // C bound to an action does not take the card: only the pad's button is offered.
    [InlineData(InputDevice.Keyboard, PadFamily.Generic, true, "press North on the pad")]
    public void The_continue_card_names_the_input_of_the_device_in_use(InputDevice device, PadFamily family, bool cBound, string expected)
    {
        // Binding C to Fire takes it away from the card, which then offers the pad's button even
        // though the keyboard is in use.
        var settings = cBound ? DesktopSettings.Default with { Keys = new KeyBindings { Fire = ["C"] } } : DesktopSettings.Default;

        Assert.Equal(expected, ContinueOffer.Hint(ActionMap.From(settings), device, family));
    }

    [Fact]
    public void The_settings_screens_help_names_the_bound_inputs_of_the_device_in_use()
    {
        var keys = SettingsHints.For(ActionMap.From(DesktopSettings.Default), InputDevice.Keyboard, PadFamily.Generic);
        // With the mouse in use the help still names keys: J / L from the focus bindings, Y from
        // Confirm.
        var rebound = SettingsHints.For(ActionMap.From(DesktopSettings.Default with { Keys = new KeyBindings { FocusLeft = ["J"], FocusRight = ["L"], Confirm = ["Y"] } }),
            InputDevice.Mouse, PadFamily.Generic);
        var pad = SettingsHints.For(ActionMap.From(DesktopSettings.Default), InputDevice.Pad, PadFamily.PlayStation);

        Assert.Equal("← / →: section  ·  ↓: the settings", keys.Tabs);
        Assert.Equal("← / →: choose an input  ·  Enter: press its new one  ·  Del: clear it", keys.Binding);
        Assert.Equal("J / L: change  ·  changes apply and are saved at once", rebound.Value);
        Assert.Equal("Y: every key and pad button back as it was first", rebound.Reset);
        // The pad's help ends after the new input, without the "clear it" part that the keyboard's
        // has.
        Assert.Equal("D-pad ← / D-pad →: choose an input  ·  Cross: press its new one", pad.Binding);
    }

    /// <summary>
    /// ToDictionary throws on a repeated key, so two labels built under one object name would fail
    /// the tests that use this.
    /// </summary>
    private static Dictionary<string, string> Texts(ActionMap map, InputDevice device, PadFamily family) =>
        PromptTexts.Build(map, device, family).ToDictionary(t => t.Name, t => t.Text);
}

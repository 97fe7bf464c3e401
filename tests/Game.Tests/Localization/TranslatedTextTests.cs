/*
 * Checks the components that put localized words or pictures on a scene object. Each test builds
 * its object while inactive, fills in the component fields, and then activates it, which is when
 * the component takes its text. Language changes go through LanguageController, and the result is
 * read from the Text or Image on the same object.
 */
using Gravemarch.Engine;
using Gravemarch.Engine.Content;
using Gravemarch.Engine.Rendering;
using Gravemarch.Engine.UI;
using Gravemarch.Localization;

namespace Gravemarch.Game.Tests.Localization;

public sealed class TranslatedTextTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(true, "Hold to walk\nRelease to wait", "Przytrzymaj, by iść\nPuść, by czekać")]
    [InlineData(false, "Hold to walk#Release to wait", "Przytrzymaj, by iść#Puść, by czekać")]
    public void A_screen_text_takes_its_words_when_created_and_again_when_the_language_changes(bool withNewLines, string expected, string polish)
    {
        var obj = new SceneObject("Label");
        // Kept inactive while components are added, because on an active object the text component
        // could wake before sectionName and withNewLines are set.
        obj.SetActive(false);
        var text = obj.AddComponent<Text>();
        var translated = obj.AddComponent<GetTranslatedText>();
        translated.sectionName = "HINT_HOLD";
        translated.withNewLines = withNewLines;
        obj.SetActive(true);
        Assert.Equal(expected, text.text);

        LanguageController.instance!.ForceLanguage(SystemLanguage.Polish);
        // The label was neither switched off nor stepped in between, so a visible text must react
        // to the language change itself.
        Assert.Equal(polish, text.text);

        // A text switched off meanwhile catches up when it shows again.
        obj.SetActive(false);
        LanguageController.instance!.ForceLanguage(SystemLanguage.English);
        obj.SetActive(true);
        Assert.Equal(expected, text.text);
    }

    [Fact]
    public void A_raw_text_keeps_its_marks()
    {
        var obj = new SceneObject("Label");
        obj.SetActive(false);
        var text = obj.AddComponent<Text>();
        obj.AddComponent<GetRawTranslatedText>().sectionName = "HINT_HOLD";
        obj.SetActive(true);
        Assert.Equal("Hold to walk#Release to wait", text.text);
    }

    /// <summary>
    /// The list below has a picture for Polish alone, so a German device gets the default. With the
    /// test switch on, the Polish device is ignored and the default is shown too.
    /// </summary>
    [Theory]
    [InlineData(false, SystemLanguage.Polish, "Art/UI/Star")]
    [InlineData(false, SystemLanguage.German, "Art/UI/Coin")]
    [InlineData(true, SystemLanguage.Polish, "Art/UI/Coin")]
    public void A_picture_follows_the_device_language(bool testSwitch, SystemLanguage device, string expected)
    {
        GameLanguage._isTestLanguage = testSwitch;
        GameLanguage.DeviceLanguageSource = () => device;
        var obj = new SceneObject("Flag");
        obj.SetActive(false);
        var image = obj.AddComponent<Image>();
        var picker = obj.AddComponent<LanguageBasedSprite>();
        picker.image = image;
        picker.sprite_default = Resources.Load<Sprite>("Art/UI/Coin");
        picker.sprites = [new LanguageBoundSprite { GameLanguage = SystemLanguage.Polish, Sprite = Resources.Load<Sprite>("Art/UI/Star") }];
        obj.SetActive(true);
        // The picture is read after one step, which gives the picker its turn to run.
        host.Step();
        Assert.Equal(expected, image.sprite!.Path);
        // The image must also take the size of the chosen sprite, not just its picture.
        Assert.Equal((image.sprite.rect.width, image.sprite.rect.height), (image.rectTransform.rect.width, image.rectTransform.rect.height));
    }
}

/*
 * Opens the account screen inside the real Gameplay scene and checks which of its parts are active
 * and where they lie. One test opens a form through ProfileManager, switches the verification
 * panel on and closes it again, stepping a frame after each change so the screen can react. The
 * other opens registration, waits for the country options and compares the dropdown's caption with
 * its placeholder.
 */
using Melodune.Game.Online;
using Melodune.Game.Tests.Online;
using Melodune.Platform;

namespace Melodune.Game.Tests.Scenes;

/// <summary>The account screen shows one card at a time, with one cross inside it.</summary>
public class AccountScreenLayoutTests
{
    private static Rect Of(GameObject ui) => ((RectTransform)ui.transform).canvasRect;

    /// <summary>
    /// Edges may coincide: an inner rect equal to the outer one still counts as inside, with no
    /// tolerance beyond that.
    /// </summary>
    private static bool Inside(Rect inner, Rect outer) =>
        inner.x >= outer.x && inner.y >= outer.y && inner.x + inner.width <= outer.x + outer.width && inner.y + inner.height <= outer.y + outer.height;

    [Theory]
    [InlineData("RegisterForm")]
    [InlineData("LoginForm")]
    public void The_screens_cross_sits_inside_the_form_and_the_verification_panel_takes_the_forms_place_until_it_closes(string formName)
    {
        using var f = new GameplayFixture();
        var screen = f.bm.Login!;
        var pm = f.bm.Profile!.GetComponent<ProfileManager>()!;
        if (formName == "RegisterForm") pm.openRegister();
        else pm.openLogin();
        f.Step(2);
        var form = screen.transform.Find(formName)!.gameObject;
        var close = screen.transform.Find("closeBtn")!.gameObject;
        Assert.True(form.activeInHierarchy);
        Assert.True(close.activeInHierarchy);
        Assert.True(Inside(Of(close), Of(form)), $"cross {Of(close)} outside the card {Of(form)}");

        var verify = screen.transform.Find("verifyPanel")!.gameObject;
        // The panel is switched on directly, with no account request; the frame stepped next lets
        // the screen hide the form and its cross.
        verify.SetActive(true);
        f.Step();
        // One card, one cross: the verification's own.
        Assert.False(form.activeSelf);
        Assert.False(close.activeSelf);
        Assert.Single(screen.GetComponentsInChildren<Button>(), b => b.GetComponentInChildren<Text>()?.text == "\u2715");

        GameplayFixture.Click(verify.GetComponentsInChildren<Button>().Single(b => b.gameObject.name == "Close"));
        f.Step();
        Assert.False(verify.activeSelf);
        // The form that was open before has to return, so both the register and the login case go
        // through this round trip.
        Assert.True(form.activeSelf);
        Assert.True(close.activeSelf);
    }

    [Fact]
    public void The_country_field_names_itself_until_a_country_is_chosen()
    {
        // the list is read once per process, off the frame the first time: read here, so no frame count waits on a thread
        CountryList.Build();
        using var f = new GameplayFixture();
        f.bm.Profile!.GetComponent<ProfileManager>()!.openRegister();
        // More than one option means the countries have arrived, so the selection made below has a
        // list to pick from.
        Assert.True(f.StepUntil(() => Accounts.ua.dropdown.options.Count > 1, 10));
        f.Step();
        var dropdown = Accounts.ua.dropdown;
        var hint = dropdown.transform.Find("Placeholder")!.gameObject;
        Assert.Equal("", dropdown.captionText!.text);
        Assert.True(hint.activeSelf);
        Assert.Equal("Country (type to jump)", hint.GetComponent<Text>()!.text);
        dropdown.value = 3;
        f.Step();
        Assert.NotEqual("", dropdown.captionText.text);
        Assert.False(hint.activeSelf);
    }
}

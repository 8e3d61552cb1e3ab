using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// The privacy consent panel. Acceptance is remembered and skips the panel on later starts; a
/// decline hides it for now but is not remembered. Either answer starts the ad and analytics
/// SDKs once per run with the answer as the consent.
/// </summary>
public sealed class PrivacyPolicy : Component
{
    public GameObject privacyPanel = null!;
    public string privacyLink = "";

    protected override void Start()
    {
        if (PlayerPrefs.GetInt(GameConstants.privacy, 0) != 1) return;
        privacyPanel.SetActive(false);
        GameConstants.policyPanelOn = true;
        acceptPolicy();
    }

    public void acceptPolicy()
    {
        AdRequests.initializeSDK(true);
        privacyPanel.SetActive(false);
        GameConstants.policyPanelOn = true;
        PlayerPrefs.SetInt(GameConstants.privacy, 1);
        PlayerPrefs.Save();
    }

    public void declinePolicy()
    {
        privacyPanel.SetActive(false);
        AdRequests.initializeSDK(false);
        // Stays a no-op: the menu has already asked the mediator for its banner this run, and a
        // decline should not bring a second one.
        AdRequests.showBanner();
    }

    public void togglePrivacyPanel(bool val)
    {
        privacyPanel.SetActive(val);
        GameConstants.policyPanelOn = !val;
    }

    public void showBanner() => AdRequests.showBanner();

    public void visitWebsite() => Notice.OpenLink(privacyLink);
}

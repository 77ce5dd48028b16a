// Asks once per app version, after some days and openings, whether the user is happy with the app: a happy
// user is invited to rate it in the store, an unhappy one to write to the maker. "Remind me later" asks
// again after a longer wait; every other answer ends it for this version. Never on a version's first opening.
using Jingluo.Atlas.Foundation;
using Jingluo.Atlas.Interface;

namespace Jingluo.Atlas.MakerServices;

#pragma warning disable CS8981 // the scene and saved layouts know the component by this name
/// <summary>
/// Decides at start whether to show the rating prompt, then leads the user through a chain of
/// popups whose button actions call the next step. Two PlayerPrefs values carry the state between
/// runs: whether this version is settled, and how many times the user chose to be reminded.
/// CheckShowRating reads both, and a version's first opening resets them. RateNow opens the store
/// link, while Unhappy hands over to a mail or to the OnUnhappyWriteEmail listeners.
/// </summary>
public class rate : Behaviour
{
    /// <summary>
    /// The first is stored as the text "true" or "false", the second as a whole number.
    /// </summary>
    public const string RatedPref = "versionIsRated", RemindLaterPref = "remindLater";
    public const string NoStoreLinkMessage = "could not get link to app in store, please contact support";

    public AppStoreTools.AppStoreIDs appStoreIds = new();
    public float showAfter_days = 3;
    public int onlyIfAppOpenedMoreThenNrTime = 1;
    public float incrementDaysToWaitIfRemindLater = 3;
    public bool openNativeEmailIfUnhappy;
    public EventList OnUnhappyWriteEmail = new();
    public PopupManager? popupManager;

    protected override void Awake() => popupManager = PopupManager.Instance();

    protected override void Start() => CheckShowRating();

    /// <summary>The start's decision: shows the prompt when this version has been used long and often enough.</summary>
    public void CheckShowRating()
    {
        var versions = AppVersionDataManager.Instance();
        if (versions == null) return;
        // The answers given for the previous version are dropped here, so the new version can ask
        // again.
        if (versions.IsFirstTimeOpenedThisVersion())
        {
            ResetRatingSequence();
            return;
        }
        if (PlayerPrefs.GetString(RatedPref, "false") != "false")
        {
            if (Debug.isDebugBuild) Debug.Log("already rate this version of the app");
            return;
        }
        // With the defaults, two reminders add 3 * 2 = 6 days, so the prompt needs more than 3 + 6
        // = 9 days since this version's first use.
        float extra = incrementDaysToWaitIfRemindLater * PlayerPrefs.GetInt(RemindLaterPref, 0);
        if (Debug.isDebugBuild)
        {
            Debug.Log("days to wait extra, because chose remind later: " + extra);
            Debug.Log("check if should open rateMe popup");
        }
        // Both comparisons are strict: with the default of 1 the second opening is the earliest
        // that can ask.
        if (versions.GetDaysSinceFirstUsedThisVersion() > showAfter_days + extra
            && versions.GetTimesThisVersionOpened() > onlyIfAppOpenedMoreThenNrTime)
        {
            // Marked as settled before the popup appears, so No, or quitting without an answer,
            // also ends it; only RemindLater takes the mark back.
            PlayerPrefs.SetString(RatedPref, "true");
            ShowRatingPopup();
        }
    }

    public void ResetRatingSequence()
    {
        PlayerPrefs.SetString(RatedPref, "false");
        PlayerPrefs.SetInt(RemindLaterPref, 0);
    }

    /// <summary>
    /// Looks the manager up again once the kept one is missing or destroyed, and stores the result;
    /// it can still be null, hence the ?. at each use.
    /// </summary>
    PopupManager? Popups => popupManager != null && !popupManager.IsDestroyed ? popupManager : popupManager = PopupManager.Instance();

    static string L(string key) => Localization.LocalizeKey(key) ?? key;

    /// <summary>
    /// The texts are localized here because the message is joined around the product name; the two
    /// follow-up popups pass plain keys and set translate instead.
    /// </summary>
    public void ShowRatingPopup()
    {
        Popups?.show(new PopupDetails
        {
            title = L("review"),
            message = L("ratingTextStart") + " " + Application.productName + L("ratingTextEnd"),
            button1 = new PopupButtonDetails { buttonText = L("happy"), action = showWriteReviewPopup },
            button2 = new PopupButtonDetails { buttonText = L("unhappy"), action = showWriteEmailPopup },
        });
    }

    public void showWriteReviewPopup()
    {
        Popups?.show(new PopupDetails
        {
            title = "review",
            message = "ratingText_happyRateNow",
            translate = true,
            button1 = new PopupButtonDetails { buttonText = "Yes", action = RateNow },
            button2 = new PopupButtonDetails { buttonText = "No" },
            button3 = new PopupButtonDetails { buttonText = "RemindMeLater", action = RemindLater },
        });
    }

    public void showWriteEmailPopup()
    {
        Popups?.show(new PopupDetails
        {
            title = "review",
            message = "ratingText_unhappy",
            translate = true,
            button1 = new PopupButtonDetails { buttonText = "Yes", action = Unhappy },
            button2 = new PopupButtonDetails { buttonText = "No" },
        });
    }

    void RemindLater()
    {
        // Reopens the question that CheckShowRating closed; the raised count lengthens the wait it
        // works out at a later start.
        PlayerPrefs.SetString(RatedPref, "false");
        PlayerPrefs.SetInt(RemindLaterPref, PlayerPrefs.GetInt(RemindLaterPref, 0) + 1);
        Popups?.showNotification("review", "ratingText_remindMeLater", true);
    }

    void Unhappy()
    {
        if (openNativeEmailIfUnhappy)
        {
            string product = Application.productName;
            // Without a configured support address the mail is requested with an empty recipient
            // list.
            string to = DeploymentSettings.Current.supportEmailAddress;
            NativeTools.SendMail(to.Length > 0 ? [to] : [], "unhappy about " + product, "your message here", product);
        }
        // Runs whether or not a mail was requested above, so listeners such as the one BuildRating
        // adds are called in both cases.
        OnUnhappyWriteEmail?.Invoke();
    }

    public void RateNow()
    {
        // False means there is no usable link, for example an empty store identifier on ios, and
        // the user gets a notification instead.
        if (AppStoreTools.AppStoreLinks.TryGetRatingLink(PlatformTools.GetCurrentPlatform(), appStoreIds, out var link))
            Application.OpenURL(link);
        else
            Popups?.showNotification("error", NoStoreLinkMessage);
    }
}

/*
 * Runs the cycle of mission offers and the mission that follows an accepted one. A timed call
 * draws a mission number and shows the offer, which lapses, is declined or is accepted; the first
 * two schedule the next offer. Accepting puts the mission into the scene, halts the fuel and
 * starts a clock, until MissionEnd closes the run and a sequence pays the reward and fills the end
 * window. Continue then clears the mission away, resumes the fuel and schedules a new offer.
 * CurrentMissionNo, CurrentMission and mission_continue carry the state between these steps.
 */
using System.Globalization;
using Skyhaul.Engine.Scene;
using Skyhaul.Engine.Timing;
using Skyhaul.Engine.Ui;
using Skyhaul.Engine.Visuals;
using Skyhaul.Game.Ads;
using Skyhaul.Game.Hud;

namespace Skyhaul.Game.Core;

/// <summary>The mission flow: offers, acceptance, the mission clock, the end window and the message box.</summary>
public sealed partial class canvas_handler
{
    /// <summary>
    /// An ignored offer shows for 7 seconds and the next comes 20 seconds after it closes, so 27
    /// seconds lie between two starts. After a decline, or after Continue, the wait is 25 seconds.
    /// </summary>
    private const float OfferSeconds = 7f;
    private const float NextOfferSeconds = 20f;
    private const float AfterDeclineSeconds = 25f;
    private const int MissionReward = 30;
    private static readonly Color32 CompleteColour = new(0, 255, 0);
    private static readonly Color32 FailColour = new(255, 0, 0);

    public List<SceneObject> mission_Templates = [];
    public List<string> Mission_description_string = [];
    public SceneObject? mission_Assign_panel;
    public AnimatedText? Mission_des_text;
    [NotCopied] public int CurrentMissionNo;
    [NotCopied] public SceneObject? CurrentMission;
    /// <summary>
    /// True from GO until the first MissionEnd. The mission object outlives it, until Continue,
    /// which is what keeps offers away during the wait before the end window opens.
    /// </summary>
    [NotCopied] public bool mission_continue;
    [NotCopied] public int CounterForMission;
    [NotCopied] public float minutes;
    [NotCopied] public float seconds;
    [NotCopied] public string niceTime = "";
    public SceneObject? checkPointBar;
    public Label? ringCounter;
    public Image? mainBarImage;
    public Picture? ringImage;
    public Picture? starImage;
    public SceneObject? InstructionText;
    public SceneObject? MissionEndWindow;
    public SceneObject? MissionEndWindowFail;
    public Label? MissionEndStatus;
    public Label? DriveTimeText;
    public Label? RewardText;
    public Label? CoinsMC;
    public SceneObject? DistCounter;

    /// <summary>The random source of the offers; tests give it a seed.</summary>
    [NotCopied] public Random MissionRandom = new();

    /// <summary>Counter bar set-up of the missions that count rings: start text and icon.</summary>
    private static readonly Dictionary<int, (string Text, bool Star)> CounterMissions = new()
    {
        [0] = ("0/5", false),
        [3] = ("0/7", false),
        [5] = ("0/5", false),
        [6] = ("0/10", true),
        [8] = ("0/10", false),
        [9] = ("0/10", false),
        [11] = ("0/15", true),
    };

    public void RandomMission()
    {
        // A blocked offer tries again in 20 seconds instead of being dropped; without that call
        // the chain of offers would end here. The low-fuel warning blocks offers too.
        if (IsShown(Pause_Panel) || IsShown(Quit_Panel) || IsShown(VehicleSelectionPanel) || IsShown(fuelEndPanel) || IsShown(fuelImage) || MissionUnderway())
        {
            Again();
            return;
        }
        Mission_Assign_Fn(PlayerClosestMissionNO());
        Invoke(nameof(CloseMAssignPanel), OfferSeconds);
    }

    /// <summary>
    /// An offer on screen, or a mission from its start to the end window's Continue. A second chain
    /// of offers (a play start that repeats schedules the first offer again) must never bring an
    /// offer over these, so such an offer is put off like one over a panel.
    /// </summary>
    private bool MissionUnderway() =>
        IsShown(mission_Assign_panel) || mission_continue || CurrentMission is not null || IsShown(MissionEndWindow) || IsShown(MissionEndWindowFail);

    // Made once: an offer comes every half minute of free driving.
    private const int MissionsOffered = 12;

    private static readonly string[] OfferLines =
        [.. Enumerable.Range(0, MissionsOffered).Select(static no => no.ToString(CultureInfo.InvariantCulture) + " Mission no..............")];

    private static string OfferLine(int missionNo) =>
        missionNo >= 0 && missionNo < OfferLines.Length ? OfferLines[missionNo] : missionNo.ToString(CultureInfo.InvariantCulture) + " Mission no..............";

    /// <summary>
    /// The choice is random and measures no distance. The upper bound is exclusive: with fewer than
    /// five missions played it draws 0 to 4, from the fifth on 0 to 11. Failed missions count as
    /// played.
    /// </summary>
    public int PlayerClosestMissionNO()
    {
        var played = Runtime.Settings.GetInt(StoredKeys.MissionPlayed, 0);
        return MissionRandom.Next(0, played < 5 ? 5 : MissionsOffered);
    }

    public void Mission_Assign_Fn(int i)
    {
        Runtime.Log.Info(OfferLine(i));
        PlayOnce(assignSound);
        HideMiniMap();
        mission_Assign_panel?.SetActive(true);
        if (Mission_des_text is not null && i < Mission_description_string.Count)
        {
            Mission_des_text.SetText(Mission_description_string[i]);
            Mission_des_text.Play(AnimatedText.PopIn);
        }
        // GO and the end of the mission read this number, so it has to name the offer on screen.
        CurrentMissionNo = i;
    }

    public void CloseMAssignPanel()
    {
        mission_Assign_panel?.SetActive(false);
        Invoke(nameof(RandomMission), NextOfferSeconds);
    }

    public void Again() => Invoke(nameof(RandomMission), NextOfferSeconds);

    /// <summary>
    /// Declining schedules the next offer itself, so the pending automatic close must be cancelled;
    /// otherwise it would schedule another one as well.
    /// </summary>
    public void Abort()
    {
        BtnClick();
        mission_Assign_panel?.SetActive(false);
        Invoke(nameof(RandomMission), AfterDeclineSeconds);
        CancelInvoke(nameof(CloseMAssignPanel));
    }

    public void GO()
    {
        BtnClick();
        if (CurrentMissionNo >= 0 && CurrentMissionNo < mission_Templates.Count)
        {
            var template = mission_Templates[CurrentMissionNo];
            // Uses a copy prepared earlier if there is one, and otherwise makes it now at the
            // template's own position and rotation.
            CurrentMission = TakeMissionAhead(CurrentMissionNo) ?? Instantiate(template, template.Transform.Position, template.Transform.Rotation);
            CurrentMission.SetActive(true);
        }
        // Missions burn no fuel. The tank keeps its level until Continue resumes it.
        StopFuel();
        mission_Assign_panel?.SetActive(false);
        StartTimerForM();
        mission_continue = true;
        // The offer was taken, so its automatic close must not run during the mission and schedule
        // another offer.
        CancelInvoke(nameof(CloseMAssignPanel));
        GarageBtn?.SetActive(false);
        ShowMessage("You can see location in minimap");
        // The stored ring count starts from zero, in step with counter texts such as "0/5".
        Runtime.Settings.SetInt(StoredKeys.ring, 0);
        // Missions missing from the table leave the bar as it is. Mission 3, for example, shows
        // "0/7" with the ring icon, mission 6 "0/10" with the star.
        if (CounterMissions.TryGetValue(CurrentMissionNo, out var counter))
        {
            checkPointBar?.SetActive(true);
            if (ringCounter is not null)
                ringCounter.Text = counter.Text;
            if (mainBarImage is not null)
                mainBarImage.Picture = counter.Star ? starImage : ringImage;
        }
        ShowMiniMap();
    }

    public void StartTimerForM()
    {
        CounterForMission = 0;
        InvokeRepeating(nameof(Timer_StartForM), 1f, 1f);
    }

    public void Timer_StartForM() => CounterForMission++;

    public void StopTimerForM() => CancelInvoke(nameof(Timer_StartForM));

    /// <summary>The single way a mission ends; only the first request of a mission counts.</summary>
    public void MissionEnd(bool Complete, float WaitForSecond, string Title)
    {
        // A mission can ask to end more than once. The flag is cleared below before the sequence
        // starts, so a second request neither pays nor counts again.
        if (!mission_continue)
            return;
        var settings = Runtime.Settings;
        // Counts wins and failures alike; PlayerClosestMissionNO reads it to widen the choice of
        // missions.
        StoredKeys.Add(settings, StoredKeys.MissionPlayed, 0, 1);
        mission_continue = false;
        StopTimerForM();
        HideMiniMap();
        StartSequence(MissionEndStep(Complete, WaitForSecond, Title));
    }

    private IEnumerator<Wait> MissionEndStep(bool Status, float WaitForSecond, string Title)
    {
        // The reward is paid before the wait, so the balance read for the end window afterwards
        // already includes it.
        if (Status)
            UpdateCash(MissionReward);
        SetStatusColour(Status);
        GamePlay?.SetActive(false);
        yield return Wait.ForSeconds(WaitForSecond);
        if (MissionEndStatus is not null)
            MissionEndStatus.Text = Title;
        minutes = MathF.Floor(CounterForMission / 60f);
        seconds = MathF.Floor(CounterForMission - 60f * minutes);
        niceTime = FormatMissionTime(CounterForMission);
        if (DriveTimeText is not null)
            DriveTimeText.Text = niceTime;
        // A failed mission pays nothing, so its window says so rather than showing a reward never paid.
        if (RewardText is not null)
            RewardText.Text = NumberTexts.Exactly(Status ? MissionReward : 0);
        if (CoinsMC is not null)
            CoinsMC.Text = NumberTexts.Exactly(Runtime.Settings.GetInt(StoredKeys.Cash, StoredKeys.CashDefault));
        SetStatusColour(Status);
        MissionEndWindow?.SetActive(Status);
        MissionEndWindowFail?.SetActive(!Status);
        // Taken before the number is raised below, so the analytics report the mission that was
        // played.
        var missionNo = NumberTexts.Exactly(CurrentMissionNo);
        if (Status)
        {
            AdmobManager.instance?.TwoParamAnalyticsFunc("LevelCompletedEvent", "Mode", "LevelComplete", "LevelNo", missionNo);
            // A mission just won is the moment to ask for a rating.
            AdmobManager.instance?.ShowTheReview();
        }
        else
            AdmobManager.instance?.TwoParamAnalyticsFunc("LevelFailedEvent", "Mode", "LevelFailed", "LevelNo", missionNo);
        CurrentMissionNo++;
        AdmobManager.instance?.ShowInterstitial();
    }

    /// <summary>Whole minutes, then seconds with two digits: 125 s reads "2:05".</summary>
    internal static string FormatMissionTime(int totalSeconds)
    {
        // There is no hours part: 3725 seconds give 62 whole minutes and 5 left over, "62:05".
        var wholeMinutes = MathF.Floor(totalSeconds / 60f);
        var restSeconds = MathF.Floor(totalSeconds - 60f * wholeMinutes);
        return string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}", wholeMinutes, restSeconds);
    }

    private void SetStatusColour(bool complete)
    {
        if (MissionEndStatus is not null)
            MissionEndStatus.Color = complete ? CompleteColour : FailColour;
    }

    /// <summary>
    /// Clearing CurrentMission and hiding both windows lifts the conditions that MissionUnderway
    /// checks, so the offer scheduled at the end can appear.
    /// </summary>
    public void Continue()
    {
        BtnClick();
        if (CurrentMission is not null)
        {
            Destroy(CurrentMission);
            CurrentMission = null;
        }
        MissionEndWindow?.SetActive(false);
        MissionEndWindowFail?.SetActive(false);
        DistCounter?.SetActive(false);
        checkPointBar?.SetActive(false);
        GarageBtn?.SetActive(true);
        StartCar();
        // Resumes the tick that GO stopped, with the fuel that was left then.
        RestoreFueling();
        GamePlay?.SetActive(true);
        Invoke(nameof(RandomMission), AfterDeclineSeconds);
    }

    public void ShowMessage(string Message) => StartSequence(SetInstructionText(Message));

    /// <summary>
    /// The message stays for two waits of 2 seconds, 4 in all. The text is the panel's first child
    /// and the note its second, both found by position; a missing one is skipped.
    /// </summary>
    public IEnumerator<Wait> SetInstructionText(string message)
    {
        PlayOnce(MessageBeep);
        InstructionText?.SetActive(true);
        var note = InstructionText is { Transform.ChildCount: > 1 } ? InstructionText.Transform.GetChild(1).Object : null;
        note?.SetActive(true);
        var text = InstructionText is { Transform.ChildCount: > 0 } ? InstructionText.Transform.GetChild(0).Object.GetComponent<AnimatedText>() : null;
        if (text is not null)
        {
            text.SetText(message);
            text.Play(AnimatedText.PopIn);
        }
        yield return Wait.ForSeconds(2f);
        note?.SetActive(true);
        yield return Wait.ForSeconds(2f);
        InstructionText?.SetActive(false);
    }
}

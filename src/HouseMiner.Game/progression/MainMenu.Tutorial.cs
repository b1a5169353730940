using System.Globalization;
using HouseMiner.Engine;

namespace HouseMiner.Game;

// The tutorial of a new game: four actions (a tap on the mining button, opening the gem exchange, the
// 5-gem exchange, a piece bought), counted by the screen while the hand and its animator show the way.
// Until it ends the camera holds still, the construction list does not scroll, and the daily gift, the
// store and the double-coins offer stay shut. Only the flag that it is still to be done is saved.
public sealed partial class MainMenu
{
    public const int TutorialSteps = 4;
    public const int TutorialGems = 5;

    /// <summary>The pointing hand with its line of text.</summary>
    public SceneObject hand = null!;

    /// <summary>Shows the hints; its float "tutorial" holds the current step (0 once the tutorial is over).</summary>
    public Animator tutorialAnimation = null!;

    /// <summary>The screen's start: a game whose tutorial is still to be done begins it at step 1; the camera moves only without it.</summary>
    private void StartTutorial()
    {
        if (Game.Tutorial)
        {
            hand.SetActive(true);
            tutorialAnimation.Enabled = true;
            tutorialCurrentStep = 1;
            tutorialAnimation.SetFloat("tutorial", 1);
            scrollRectBuilds.Vertical = false;
        }
        cameraController.Enabled = !Game.Tutorial;
    }

    /// <summary>
    /// Reports that the action of <paramref name="step"/> happened. Only the next step moves the tutorial
    /// on; the current one again puts the gems back; earlier and skipping reports are ignored. The report
    /// after step 4 ends the tutorial for good.
    /// </summary>
    public void NextStepTutorial(int step)
    {
        if (tutorialCurrentStep <= 0) return;
        if (step == tutorialCurrentStep + 1) tutorialCurrentStep = step;
        if (step != tutorialCurrentStep) return;
        // A house finished before the last step leaves no piece to buy, and the tabs stay locked until
        // the end: the last step then ends the tutorial at once rather than never.
        if (tutorialCurrentStep == TutorialSteps && ShownHouseFinished) tutorialCurrentStep = TutorialSteps + 1;

        Game.GemCount = TutorialGems;
        if (tutorialCurrentStep > TutorialSteps)
        {
            tutorialAnimation.Enabled = false;
            tutorialCurrentStep = 0;
            Game.Tutorial = false;
            hand.SetActive(false);
            header.SetActive(true);
            cameraController.Enabled = true;
            scrollRectBuilds.Vertical = true;
            LogCompletedTutorialEvent("tutorial", true, tutorialCurrentStep);
        }
        tutorialAnimation.SetFloat("tutorial", tutorialCurrentStep);
    }

    private bool ShownHouseFinished => currentHouse >= 0 && currentHouse < housesInf.Count && housesInf[currentHouse].housesItems[^1].IsComplete;

    /// <summary>The tutorial's analytics event: finished (success) or left at <paramref name="step"/> when the game quit.</summary>
    public void LogCompletedTutorialEvent(string contentId, bool success, int step) =>
        analytics.ProgressionEvent(ProgressionStatus.Complete, contentId, success ? "true" : "false",
            "Current step: " + step.ToString(CultureInfo.InvariantCulture));
}

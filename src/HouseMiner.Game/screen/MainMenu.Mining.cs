using HouseMiner.Engine;

namespace HouseMiner.Game;

// The mining button and its power bar: every press raises the bar, every frame lowers it.
public sealed partial class MainMenu
{
    public float pickaxePower;
    public Image pickaxePowerImg = null!;
    public Animator craftBtnAnimation = null!;
    public Label splashCountTxt = null!;
    public Animator splashAnimation = null!;
    public ParticleSystem pickaxeParticles = null!;
    public AudioClip pixare = null!;

    /// <summary>The mining button is pressed: the bar rises, then the press earns at the new power.</summary>
    public void CraftDown()
    {
        craftBtnAnimation.SetBool("click", true);
        audioSourcePix.PlayOneShot(pixare);
        if (pickaxePower < 0.95f)
        {
            pickaxePower += 0.05f;
            pickaxePowerImg.FillAmount = pickaxePower;
        }
        Game.CraftCoins(pickaxePower);
        splashCountTxt.ShowCount(Game.pickaxeAddValue, "+");
        splashAnimation.SetTrigger("addscore");
        if (!pickaxeParticles.IsEmitting) pickaxeParticles.Play();
    }

    public void CraftUp()
    {
        craftBtnAnimation.SetBool("click", false);
        if (tutorialCurrentStep >= 1) NextStepTutorial(2);
    }

    /// <summary>The bar sinks by a share of itself every frame (per frame, not per second).</summary>
    protected override void OnFrame(float dt)
    {
        if (pickaxePower <= 0) return;
        var f = pickaxePower < 0.3f ? 0.04f : pickaxePower < 0.5f ? 0.022f : 0.015f;
        pickaxePower -= pickaxePower * f;
        pickaxePowerImg.FillAmount = pickaxePower;
    }
}

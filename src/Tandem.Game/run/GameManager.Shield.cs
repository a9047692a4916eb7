using System.Globalization;

namespace Tandem.Game.Run;

/// <summary>The shield: 150 stored items buy one obstacle broken instead of a lost run.</summary>
public sealed partial class GameManager
{
    private static readonly Color ShieldParticleColor = new(0.67f, 0.28f, 0.94f, 1f);
    private static readonly Color ShieldBoughtColor = Color.FromBytes(198, 65, 241, 255);

    /// <summary>The shield is up: the next obstacle to touch the pair breaks instead of ending the run.</summary>
    public bool shieldActive;
    /// <summary>The shield's price in collected items.</summary>
    public int shieldPrice = 150;
    /// <summary>The characters' rim-light spread while shielded.</summary>
    public float shieldFresnelSpread = 1.65f;
    /// <summary>The characters' resting rim-light spread.</summary>
    public float startFresnelSpread = 2.85f;
    /// <summary>The characters' highlight colour while shielded (8-bit alpha 1 of 255, as the game has it).</summary>
    public Color shieldColor = Color.FromBytes(172, 60, 255, 1);
    /// <summary>The characters' resting highlight colour (8-bit alpha 1 of 255, as the game has it).</summary>
    public Color startColor = Color.FromBytes(60, 199, 255, 1);
    /// <summary>The shield button; carries the clip "ShieldButtonPressed_Anim".</summary>
    public Button shieldButton = null!;
    /// <summary>The shield button's image.</summary>
    public Image shieldImage = null!;
    /// <summary>The shield button's item icon, hidden once the shield is bought.</summary>
    public Image CollectIcon = null!;
    private Color shieldImageResting;
    private Color shieldPriceResting;

    /// <summary>Bound to the shield button.</summary>
    public void ActivateShield()
    {
        shieldButton.GameObject.GetComponent<AnimationPlayer>()?.Play("ShieldButtonPressed_Anim");
        if (shieldActive || startCollected < shieldPrice) return;

        AudioManager.Instance?.warpExit?.Play();

        startCollected -= shieldPrice;
        collectedText.Content = Numbers.Show(startCollected);
        Store.SetInt("TotalCollected", startCollected);

        CollectIcon.GameObject.SetActive(false);
        shieldImageResting = shieldImage.Color;
        shieldPriceResting = shieldPriceUI.Color;
        shieldPriceUI.Content = "Activated";
        shieldImage.Color = ShieldBoughtColor;
        shieldPriceUI.Color = ShieldBoughtColor;
        shieldActive = true;
        shieldParticle1.StartColor = ShieldParticleColor;
        shieldParticle2.StartColor = ShieldParticleColor;
        SetRimLight(shieldFresnelSpread, shieldColor);
    }

    /// <summary>Called by an obstacle the shield has broken: one touch uses the shield up.</summary>
    public void DeactivateShield()
    {
        if (!shieldActive) return;
        shieldActive = false;
        shieldParticle1.StartColor = ShieldRestingColor;
        shieldParticle2.StartColor = ShieldRestingColor;
        SetRimLight(startFresnelSpread, startColor);
        // The button no longer claims a shield that is gone; a press buys another if the total allows.
        shieldPriceUI.Content = "Spent";
        shieldImage.Color = shieldImageResting;
        shieldPriceUI.Color = shieldPriceResting;
    }

    private void SetRimLight(float spread, Color highlight)
    {
        foreach (var body in (ReadOnlySpan<SkinnedMeshRenderer>)[charRenderer1, charRenderer2])
        {
            body.Material.SetFloat("_FresnelSpread", spread);
            body.Material.SetColor("_HighlightColor", highlight);
        }
    }
}

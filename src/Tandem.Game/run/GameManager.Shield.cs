using System.Globalization;

namespace Tandem.Game.Run;

/// <summary>The shield: 150 stored items buy one obstacle broken instead of a lost run.</summary>
public sealed partial class GameManager
{
    private static readonly Color ShieldParticleColor = new(0.67f, 0.28f, 0.94f, 1f);
    private static readonly Color ShieldBoughtColor = Color.FromBytes(198, 65, 241, 255);

    public bool shieldActive;
    public int shieldPrice = 150;
    public float shieldFresnelSpread = 1.65f;
    public float startFresnelSpread = 2.85f;
    public Color shieldColor = Color.FromBytes(172, 60, 255, 1);
    public Color startColor = Color.FromBytes(60, 199, 255, 1);
    public Button shieldButton = null!;
    public Image shieldImage = null!;
    public Image CollectIcon = null!;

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

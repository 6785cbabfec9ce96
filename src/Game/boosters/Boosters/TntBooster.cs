using System.Collections;
using Controllers;
using Pelmaviston.Runtime;
using Utils;
using Views;

/// <summary>Sets off every special piece on the board; usable only while there is one.</summary>
public class TntBooster : BoosterBase
{
    public GameObject _effectGo;

    public TntBooster() => BoosterType = Models.BoosterType.TNT;

    public override bool IsReady
    {
        get
        {
            var pieces = Grid?.Pieces;
            if (pieces == null) return false;
            foreach (var p in pieces)
                if (p is Dynamite && Exists(p)) return true;
            return false;
        }
    }

    /// <summary>Every special of the board is lit at once; their blasts are the cascade's.</summary>
    protected override IEnumerator Playback(UseScript use)
    {
        var effect = CreateEffect(_effectGo);
        PlaySfx(SoundBank.Fuse);
        PlaySfx(SoundBank.ChargeUp, 0.7f);
        yield return Wait(2f);
        var hits = use.Hits;
        if (hits.Count > 0) PlaySfx(SoundBank.BigExplosion);
        yield return use.PlayTogether(hits);
        if (effect != null) Lifetime.DestroyAfter(effect, 2f);
    }
}

/*
 * Shows or hides one key by switching its scene object on and off, and plays its named animations
 * through m_anim. Only the award animation carries a follow-up, which sounds the chime and then
 * hands control back to the caller.
 */
using ZVCore.UI;
using ZVCore.Utils;

namespace ZVGameplay
{
    /// <summary>The animated key cell of a prize box screen.</summary>
    public class PrizeBoxKeyCell : BaseBehaviour
    {
        public const string ANIM_PRIZECHEST_KEYIDLE = "PrizeChest-KeyIdle";
        public const string ANIM_PRIZECHEST_KEYAWARDED = "PrizeChest-KeyAwarded";
        public const string ANIM_PRIZECHEST_KEYLOCKED = "PrizeChest-KeyLocked";
        public const string ANIM_PRIZECHEST_KEYUNLOCKED = "PrizeChest-KeyUnlocked";

        public UIAnimator? m_anim;

        public void UseKey() => sceneObject.SetActive(false);
        public void ShowKey() => sceneObject.SetActive(true);
        public void PlayLockedAnim() => m_anim?.PlayAnimation(ANIM_PRIZECHEST_KEYLOCKED, null);
        public void PlayUnlockedAnim() => m_anim?.PlayAnimation(ANIM_PRIZECHEST_KEYUNLOCKED, null);

        /// <summary>Plays the award, then its chime, then <paramref name="callBack"/>.</summary>
        public void PlayRewardedAnim(Action callBack)
        {
            // Refused before the animation starts, since the handler below calls callBack without
            // a check.
            if (callBack is null) { Log.Error($"PrizeBoxKeyCell on '{name}': PlayRewardedAnim needs a callback"); return; }
            // The handler is run by the animator, so m_anim must be set for callBack to be
            // reached.
            m_anim?.PlayAnimation(ANIM_PRIZECHEST_KEYAWARDED, () =>
            {
                var sounds = ZVCore.Orvanta.Instance.Audio?.AudioSoundList;
                // A missing sound list skips the chime alone; callBack still follows.
                if (sounds is not null) Zorvex.PlayOneShotSFX(sounds.PrizeBoxKeyUnlocked, 1f, 2, 1f);
                callBack();
            });
        }
    }
}

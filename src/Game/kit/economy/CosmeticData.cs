namespace ZVGameplay
{
    /// <summary>One cosmetic item of the catalogue.</summary>
    public class CosmeticData : DataAsset
    {
        /// <summary>The item's id, the key of every lookup.</summary>
        public string clientID = "";
        /// <summary>Text shown as the item's name.</summary>
        public string localKey = "";
        /// <summary>The item's visual, handed to whoever equips it.</summary>
        public SceneObject? gameObject;
        /// <summary>Picture shown in the unlock popup.</summary>
        public Sprite? displayImage;
    }
}

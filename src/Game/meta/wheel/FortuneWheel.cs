/*
 * Set shows a prize model as gold with its amount or as a booster of some rarity, and the slice
 * keeps that model so that FortuneWheelManager can match the server's prize id against it and
 * credit from it.
 */
using Pelmaviston.Runtime;

namespace Views
{
    /// <summary>One slice of the wheel: gold with its amount, or a booster of a rarity.</summary>
    public class FortuneWheel : Component
    {
        public UILabel _prizeLabel;
        public GameObject _coinGo;
        public GameObject _boosterGo;
        Models.FortuneWheel _fortuneWheel;

        /// <summary>
        /// Null until Set has run; the manager passes over such slices when it looks for the
        /// winning one.
        /// </summary>
        public Models.FortuneWheel FortuneWheelModel => _fortuneWheel;

        public void Set(Models.FortuneWheel fortuneWheel)
        {
            _fortuneWheel = fortuneWheel;
            bool coin = fortuneWheel.fortuneType == Models.FortuneType.COIN;
            _prizeLabel.text = coin
                ? fortuneWheel.prize.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : Localization.Get("booster_rarity_" + fortuneWheel.boosterRarity.ToString(System.Globalization.CultureInfo.InvariantCulture));
            _coinGo.SetActive(coin);
            _boosterGo.SetActive(!coin);
        }
    }
}

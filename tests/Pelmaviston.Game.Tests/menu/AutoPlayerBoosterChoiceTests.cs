using Autoplay;
using Controllers;
using Models;
using Pelmaviston.Runtime;
using Views;

namespace Pelmaviston.Game.Tests.Menu
{
    /// <summary>The autoplayer told to take a booster kind finds its card on the booster page and plays with it,
    /// wherever the card lies: the lowest rows are drawn under the footer until the list is scrolled.</summary>
    [Collection(Pelmaviston.Game.Tests.ui.UiEngineCollection.Name)]
    public sealed class AutoPlayerBoosterChoiceTests : IDisposable
    {
        // The shipped catalogue's order and sections: four free, five bought with gold, three special.
        static readonly BoosterType[] Kinds =
        {
            BoosterType.DYNAMITE, BoosterType.SIMPLE_ROCKET, BoosterType.DUCK, BoosterType.COLOR,
            BoosterType.GOLDEN_WOOD, BoosterType.TNT, BoosterType.OWL, BoosterType.LASER_BOMB, BoosterType.MAGIC_HAT,
            BoosterType.VIOLET_BALLOON, BoosterType.DEVIL, BoosterType.GREEN_MONSTER,
        };

        static List<Booster> Catalogue() => Kinds.Select((kind, i) => new Booster
        {
            ID = (uint)(i + 1), name = kind.ToString().ToLowerInvariant() + "_booster", boosterType = kind,
            rarity = i < 4 ? 0u : i < 9 ? 1u : 2u,
            productType = i < 4 ? ProductType.FREEMIUM : i < 9 ? ProductType.PREMIUM : ProductType.OTHER,
        }).ToList();

        public void Dispose() => Engine.ResetForTests();

        public static IEnumerable<object[]> EveryKind => Kinds.Select(k => new object[] { k });

        [Theory]
        [MemberData(nameof(EveryKind))]
        public void The_autoplayer_plays_with_the_kind_it_is_told_to_take(BoosterType kind)
        {
            MenuFixture.Load(() => new User { ID = 5, userBoosters = Catalogue().Select(b => new UserBooster(b.ID, b.ID, 5, 0)).ToList() });
            GameConstants.Boosters = Catalogue();
            MainManager.LoginCompelete = true;
            var page = GameObject.FindFirst<BoosterManager>();
            page.Refresh();
            uint played = 0;
            page.onPlay = id => played = id;

            var player = new GameObject("Autoplay").AddComponent<AutoPlayer>();
            player.preferredKind = kind;
            Assert.True(Engine.RunUntil(() => played != 0, 60 * 60), "nothing played; on page " + PageController.Instance.CurrentPage);
            Assert.Equal(kind, GameConstants.Boosters.Single(b => b.ID == played).boosterType);
        }
    }
}

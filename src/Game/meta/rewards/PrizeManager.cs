using Models;
using Pelmaviston.Runtime;
using Utils;
using Views;

namespace Controllers
{
    /// <summary>The prize list: one card per directly granted reward, shown together on the prize panel.</summary>
    public class PrizeManager : SceneSingleton<PrizeManager>
    {
        public Transform _grid;
        public GameObject _goldContent;
        public GameObject _emojiContent;
        public GameObject _boosterContent;
        public GameObject _characterContent;
        /// <summary>The panel the list is shown on; hidden until there is something to show.</summary>
        public GameObject _panel;
        /// <summary>Lays the cards out once they are made (scene data).</summary>
        public Action<Transform> reposition;

        public void Set(List<PurchaseReward> rewards)
        {
            // Shown first: the cards load their pictures only once they are on screen.
            if (_panel != null) _panel.SetActive(true);
            for (int i = _grid.childCount - 1; i >= 0; i--) GameObject.DestroyImmediate(_grid.GetChild(i).gameObject);
            foreach (var reward in rewards)
            {
                var template = Template(reward.bundleType);
                if (template != null) AddReward(reward, template);
            }
            reposition?.Invoke(_grid);
        }

        public void AddReward(PurchaseReward reward, GameObject contentGo)
        {
            var holder = new GameObject("Reward", _grid);
            holder.transform.localScale = System.Numerics.Vector3.One;
            var card = GameObject.Instantiate(contentGo, holder.transform);
            card.SetActive(true);
            card.GetComponentInChildren<Views.ChestContent>(true).Set(reward);
        }

        public void Close()
        {
            if (_panel != null) _panel.SetActive(false);
        }

        GameObject Template(BundleType type) => RewardCards.For(type, _goldContent, _characterContent, _emojiContent, _boosterContent);
    }
}

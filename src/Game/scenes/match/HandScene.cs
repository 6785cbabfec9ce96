using System.Numerics;
using Art.Board;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Match
{
    /// <summary>
    /// A swap-showing hand as scene data: the manager object, and under it the hand itself (hidden until a gesture
    /// shows it) — a ring under the fingertip and the pointing hand, its fingertip on the object's position, drawn
    /// above the pieces and the HUD's board marks.
    /// </summary>
    public static class HandScene
    {
        const string Layer = "Hud";
        const int Order = 60;
        /// <summary>A touch of tilt, as a real hand holds a finger.</summary>
        const float Tilt = -12f;

        public static T Build<T>(Transform parent, string name) where T : HandGesture, new()
        {
            var go = new GameObject(name, parent);
            var gesture = go.AddComponent<T>();
            var hand = new GameObject("Hand", go.transform);
            var ring = new GameObject("Ring", hand.transform).AddComponent<SpriteRenderer>();
            ring.sprite = HandArt.TapRing();
            ring.sortingLayer = Layer;
            ring.sortingOrder = Order;
            var picture = new GameObject("Picture", hand.transform);
            // Turned about the fingertip, which stays on the object's position.
            float rad = Tilt * MathF.PI / 180f;
            picture.transform.localRotation = Tilt;
            picture.transform.localPosition = new Vector3(HandArt.TipOffset * MathF.Sin(rad), -HandArt.TipOffset * MathF.Cos(rad), 0);
            var sr = picture.AddComponent<SpriteRenderer>();
            sr.sprite = HandArt.Hand();
            sr.sortingLayer = Layer;
            sr.sortingOrder = Order + 1;
            gesture._handGo = hand;
            hand.SetActive(false);
            return gesture;
        }
    }
}

/*
 * Builds the two cards that the tutorial lays over the menu and wires them to a TutorialManager
 * added to the menu object. Build gets each card from Card, which supplies the shade, panel, logo
 * and text and leaves the card inactive, then adds the content that differs. The manager receives
 * the cards as an ordered array, whose positions match the numbers in the node names and text
 * keys.
 */
using System.Numerics;
using Art.Board;
using Controllers;
using Pelmaviston.Runtime;
using Views;

namespace Scenes.Main
{
    /// <summary>
    /// The tutorial's two steps in the menu, over everything: the invitation to the practice match (with the piece
    /// that will be the player's) and, after it, the call to choose a name.
    /// </summary>
    public static class TutorialMenuScene
    {
        const int Depth = 180;
        const float CardWidth = 620, CardHeight = 560;

        public static TutorialManager Build(Transform ui, GameObject menu)
        {
            var manager = menu.AddComponent<TutorialManager>();
            var invite = Card(ui, "TutorialStep0", "tut_menu_0");
            UiKit.Sprite(invite.transform, "OwnPiece", PieceArt.Piece(PieceType.PIECE_1, false, 100), 110, 110, new Vector2(0, 0), Color.white, Depth + 3);
            UiKit.Label(invite.transform, "Whose", Localization.Get("your_piece"), 30, new Vector2(0, -75), MenuArt.Gold, Depth + 3, Font.Bold, 400);
            var start = UiKit.Button(invite.transform, "Start", Localization.Get("tut_start"), new Vector2(0, -190), MenuArt.Play, Depth + 3, 360, 96);
            var wait = UiKit.Label(invite.transform, "Loading", Localization.Get("loading"), 30, new Vector2(0, -190), MenuArt.Ink, Depth + 3, null, 400).gameObject;
            wait.SetActive(false);
            // The button and the loading label share one spot, (0, -190), and the label starts
            // inactive. A press hands both to ChangeObject before the match is requested, so the
            // swap comes first.
            start.onClick.Add(() =>
            {
                manager.ChangeObject(wait, start.gameObject);
                manager.GoToTutorialMatch();
            });

            var name = Card(ui, "TutorialStep1", "tut_menu_1");
            UiKit.Button(name.transform, "ChooseName", Localization.Get("tut_choose_name"), new Vector2(0, -190), MenuArt.Play, Depth + 3, 360, 96)
                .onClick.Add(manager.Register);

            manager._steps = new[] { invite, name };
            return manager;
        }

        /// <summary>
        /// The panel sits at Depth + 1, so content added by Build needs a higher depth to show. The
        /// card reaches from y -280 to 280 around its centre.
        /// </summary>
        static GameObject Card(Transform ui, string name, string textKey)
        {
            var step = UiKit.Node(ui, name);
            UiKit.Shade(step.transform, "Shade", 0.7f, Depth);
            UiKit.Panel(step.transform, "Card", CardWidth, CardHeight, Vector2.Zero, Color.FromHex("#2d2470"), Depth + 1, blocking: true);
            UiKit.Sprite(step.transform, "Logo", MenuArt.Logo(), 130, 130, new Vector2(0, 190), Color.white, Depth + 2);
            UiKit.Paragraph(step.transform, "Text", Localization.Get(textKey), 34, new Vector2(0, 95), MenuArt.Ink, Depth + 2, CardWidth - 60, 100);
            step.SetActive(false);
            return step;
        }
    }
}

using Pelmaviston.Runtime;
using Views;

namespace Scenes.Match
{
    /// <summary>Dresses the match scene's templates with pictures. The headless scene runs without one.</summary>
    public interface IMatchSceneArt
    {
        void DressPiece(GameObject template, Transform picture);
        void DressSpecial(GameObject template, Transform picture, DynamiteType kind, bool combined);
        void DressTile(GameObject template);
        void DressTrail(GameObject template);
        void DressEffect(GameObject template);
        void DressBoard(GameObject board, GridNormal grid);
        void DressHud(MatchSceneHandles handles);
    }
}

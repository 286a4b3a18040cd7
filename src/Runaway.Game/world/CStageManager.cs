using Runaway.Engine;

namespace Runaway.Game;

/// <summary>Which stretch of road lies where: pooled tiles laid row by row.</summary>
public class CStageManager : Component
{
    public void InitStageManager() { }
    public void InitStage() { }
    public void LoadRoad(int nStageIndex) { }
}

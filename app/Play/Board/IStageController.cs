namespace App.Play.Board;

/// <summary>Owns the one current board and swaps it.</summary>
public interface IStageController
{
    Stage? Current { get; }

    Task Change(int stageId);

    Task Create(StageData stageData);

    void Clear();
}

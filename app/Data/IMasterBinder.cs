namespace App.Data;

/// <summary>A stored player object that is handed the master tables once both are loaded.</summary>
public interface IMasterBinder
{
    void Bind(IMasterDataHandler master);
}

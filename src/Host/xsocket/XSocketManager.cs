using Core;
using Core.Net;
using Host;

namespace XSocket;

/// <summary>
/// Pumps the scripts' connections once a frame, first in the frame: the only point at which
/// network results reach Lua. Registrations made during a pump take effect from the next one; a
/// connection asked to leave is walked once more after the request, so the events of its closing
/// still reach the script.
/// </summary>
public sealed class XSocketManager : PersistentSingleton<XSocketManager>
{
    Dictionary<int, Client> c_map = [];
    Dictionary<int, Client> tmp_add_map = [];
    Dictionary<int, Client> tmp_remove_map = [];
    Dictionary<int, Client> removing = [];

    /// <summary>The connections the pump walks.</summary>
    public int Count => c_map.Count;

    public void addClient(Client c) => tmp_add_map[c.SocketID] = c;

    public void deleteClient(Client c) => tmp_remove_map[c.SocketID] = c;

    /// <summary>Delivers each registered connection's queued messages, then its events; then applies the registrations.</summary>
    public void updateProcess()
    {
        (removing, tmp_remove_map) = (tmp_remove_map, removing);

        // Callbacks may register clients or clear the manager; neither changes the map being walked.
        foreach (var client in c_map.Values)
            client.Handle?.Process();

        // A client that joins in this pump has not been walked yet: it leaves after the next one.
        foreach (var (id, client) in removing)
        {
            if (tmp_add_map.ContainsKey(id))
                tmp_remove_map[id] = client;
            else
                c_map.Remove(id);
        }
        removing.Clear();

        foreach (var (id, client) in tmp_add_map)
            c_map[id] = client;
        tmp_add_map.Clear();
    }

    /// <summary>Forgets every connection and closes it: after a restart or quit no script can reach it again.</summary>
    public override void clearInfo()
    {
        XDebug.Log("PersistentSingleton clearInfo: _sm_dont_XSocketManager");
        foreach (var client in c_map.Values.Concat(tmp_add_map.Values).Distinct())
            client.Close();
        c_map = [];
        tmp_add_map = [];
        tmp_remove_map = [];
        removing = [];
    }
}

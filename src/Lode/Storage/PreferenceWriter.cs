/*
 * Carries batches of preference changes from the calling thread to SQLite on a background thread.
 * Enqueue merges a batch into _queued and wakes Run, which takes the whole queue under _lock but
 * commits it with the lock released, so Enqueue does not wait for the disk. Success moves _written
 * forward; failure puts the work in _parked until the next Enqueue or Flush queues it again. Flush
 * waits for _written to catch up with _handedOver, and Dispose flushes, stops the thread and only
 * then releases the connection.
 */
using System;
using System.Threading;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Lode
{
    /// <summary>
    /// The store's writer thread: it owns the SQLite connection once the store is open and commits
    /// the writes handed to it, all that are waiting in one transaction. When a commit fails the
    /// writes are kept and tried again with the next action (or at a flush); one error line says the
    /// store cannot be written, one more when it can again.
    /// </summary>
    internal sealed class PreferenceWriter : IDisposable
    {
        private readonly SqliteConnection _db;
        private readonly string _path;
        private readonly SqliteCommand _begin, _commit, _rollback, _set, _delete, _clear;
        private readonly Thread _thread;
        private readonly object _lock = new();

        // Guarded by _lock.
        private PendingWrites? _queued;
        /// <summary>
        /// Work whose commit failed. Run waits on _queued alone, so parked work does not make it
        /// retry in a loop.
        /// </summary>
        private PendingWrites? _parked;
        /// <summary>
        /// Counts of Enqueue calls: all made so far, and those covered by the last successful
        /// commit.
        /// </summary>
        private long _handedOver, _written;
        /// <summary>
        /// _busy covers the time when work has left _queued but its outcome is not recorded yet;
        /// without it Flush would take the empty queue for a failed commit.
        /// </summary>
        private bool _busy, _stopping;
        private volatile string? _failure;

        public PreferenceWriter(SqliteConnection db, string path)
        {
            _db = db;
            _path = path;
            _begin = Prepare("BEGIN IMMEDIATE");
            _commit = Prepare("COMMIT");
            _rollback = Prepare("ROLLBACK");
            _set = Prepare("INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value");
            _set.Parameters.Add("$key", SqliteType.Text);
            _set.Parameters.Add("$kind", SqliteType.Integer);
            _set.Parameters.Add("$value", SqliteType.Blob);
            _delete = Prepare("DELETE FROM prefs WHERE key = $key");
            _delete.Parameters.Add("$key", SqliteType.Text);
            _clear = Prepare("DELETE FROM prefs");
            _thread = new Thread(Run) { IsBackground = true, Name = "prefs writer" };
            _thread.Start();
        }

        /// <summary>The cause of the last failed commit (the file and what stands in the way); null once a commit succeeds.</summary>
        public string? Failure => _failure;

        public void Enqueue(PendingWrites writes)
        {
            lock (_lock)
            {
                if (_stopping) throw new ObjectDisposedException(nameof(PreferenceStore), $"The player data store {_path} is closed");
                Queue(writes);
                _handedOver++;
                Monitor.PulseAll(_lock);
            }
        }

        /// <summary>Waits until everything handed over is written; throws when it cannot be.</summary>
        public void Flush()
        {
            lock (_lock)
            {
                long target = _handedOver;
                if (_parked != null)
                {
                    // An empty batch adds no change, but queuing it moves the parked work back
                    // into _queued, so a flush retries even when nothing new was set.
                    Queue(new PendingWrites());
                    Monitor.PulseAll(_lock);
                }
                while (_written < target && (_busy || _queued != null)) Monitor.Wait(_lock);
                // Falling short with nothing queued and no commit running means the commit failed
                // and its work is parked again.
                if (_written < target) throw new PreferenceStoreException(_path, _failure ?? "the writes did not reach the file");
            }
        }

        public void Dispose()
        {
            try
            {
                Flush();
            }
            catch (PreferenceStoreException e)
            {
                Log.Error($"Player data store {_path}: what changed since it could not be written is lost ({e.Cause})");
            }
            lock (_lock)
            {
                _stopping = true;
                Monitor.PulseAll(_lock);
            }
            // Join comes after the lock is released, since Run needs _lock to see _stopping, and
            // before the commands are disposed, since a commit could still be using them.
            _thread.Join();
            foreach (var cmd in new[] { _begin, _commit, _rollback, _set, _delete, _clear }) cmd.Dispose();
            _db.Dispose();
        }

        // Parked writes (a failed commit) go first: they came before anything queued now.
        private void Queue(PendingWrites writes)
        {
            // With A parked and B arriving, A is the head and B is appended to it, so _queued
            // becomes A followed by B.
            var head = _parked ?? _queued;
            if (_parked != null && _queued != null) _parked.Append(_queued);
            _parked = null;
            if (head == null) _queued = writes;
            else
            {
                head.Append(writes);
                _queued = head;
            }
        }

        private void Run()
        {
            while (true)
            {
                PendingWrites work;
                long upTo;
                lock (_lock)
                {
                    while (_queued == null && !_stopping) Monitor.Wait(_lock);
                    if (_queued == null) return;
                    work = _queued;
                    _queued = null;
                    // Read under the same lock that takes the work, so it counts just the batches
                    // taken by now. If batch 4 arrives while 1 to 3 are being committed, _written
                    // becomes 3 and a Flush aiming at 4 goes on waiting.
                    upTo = _handedOver;
                    _busy = true;
                }
                string? error = Commit(work);
                lock (_lock)
                {
                    _busy = false;
                    if (error == null)
                    {
                        _written = upTo;
                        if (_failure != null) Log.Info($"Player data store {_path} can be written again: every change is saved");
                        _failure = null;
                    }
                    else
                    {
                        // Batches that arrived during the failed commit are newer, so they go
                        // behind it.
                        if (_queued != null) work.Append(_queued);
                        _queued = null;
                        _parked = work;
                        if (_failure == null)
                            Log.Error($"Player data store {_path} cannot be written: {error}; the game goes on and keeps the changes in memory until they can be saved");
                        _failure = error;
                    }
                    Monitor.PulseAll(_lock);
                }
            }
        }

        /// <summary>Writes <paramref name="work"/> in one transaction; returns null, or the cause it failed.</summary>
        private string? Commit(PendingWrites work)
        {
            if (work.IsEmpty) return null;
            try
            {
                _begin.ExecuteNonQuery();
                // The clear goes first, so the changes in the same work land on the emptied table
                // and survive it.
                if (work.ClearFirst) _clear.ExecuteNonQuery();
                foreach (var (key, value) in work.Changes)
                {
                    if (value is StoredValue v)
                    {
                        _set.Parameters["$key"].Value = key;
                        _set.Parameters["$kind"].Value = (int)v.Kind;
                        _set.Parameters["$value"].Value = v.Value;
                        _set.ExecuteNonQuery();
                    }
                    else
                    {
                        _delete.Parameters["$key"].Value = key;
                        _delete.ExecuteNonQuery();
                    }
                }
                _commit.ExecuteNonQuery();
                return null;
            }
            catch (SqliteException e)
            {
                var cause = PreferenceStore.Diagnose(_path, e);
                // Non-zero means no transaction is open: BEGIN itself failed, or SQLite already
                // rolled back, as it can on a full disk. A ROLLBACK would then only raise another
                // error.
                if (raw.sqlite3_get_autocommit(_db.Handle) != 0) return cause;
                try
                {
                    _rollback.ExecuteNonQuery();
                }
                catch (SqliteException r)
                {
                    cause += $" (and the rollback failed: {r.Message})";
                }
                return cause;
            }
        }

        private SqliteCommand Prepare(string sql)
        {
            var cmd = _db.CreateCommand();
            cmd.CommandText = sql;
            return cmd;
        }
    }
}

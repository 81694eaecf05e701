using System;
using System.Collections.Generic;
using System.IO;

namespace Lode
{
    /// <summary>
    /// Typed key-value store in one SQLite file. The whole table is read into memory when the store
    /// opens; every read comes from memory, and every write changes memory at once and goes to the file
    /// behind the caller's back, on the store's writer thread, so a frame never waits on the disk.
    /// The writes of one <see cref="Batch"/> (a set outside a batch is a batch of its own) are one
    /// SQLite transaction: after a crash the file holds all of them or none.
    /// Used from one thread at a time (the main thread in the game).
    /// </summary>
    public sealed partial class PreferenceStore : IDisposable
    {
        private readonly Dictionary<string, StoredValue> _values;
        private readonly PreferenceWriter _writer;

        // The open batch: what it changes, and what memory held before it first touched each key.
        private int _batchDepth;
        private PendingWrites? _batch;
        private Dictionary<string, StoredValue?>? _undo;
        private Dictionary<string, StoredValue>? _undoAll;
        private bool _disposed;

        public string FilePath { get; }

        /// <summary>
        /// Opens (or creates) the store. A file that is not a database, or fails its check, is moved
        /// aside and a fresh store starts; a store that cannot be read and written throws
        /// <see cref="PreferenceStoreException"/> naming the file and the cause.
        /// </summary>
        public PreferenceStore(string filePath)
        {
            FilePath = Path.GetFullPath(filePath);
            var db = OpenChecked(FilePath, out _values);
            _writer = new PreferenceWriter(db, FilePath);
        }

        /// <summary>Why the latest writes could not be saved, one line naming the file and the cause; null while saving works.</summary>
        public string? WriteFailure => _writer.Failure;

        public int GetInt(string key, int defaultValue = 0)
            => Read(key) is { Kind: StoredKind.Int } v ? (int)(long)v.Value : defaultValue;

        public float GetFloat(string key, float defaultValue = 0f)
            => Read(key) is { Kind: StoredKind.Float } v ? (float)(double)v.Value : defaultValue;

        public string GetString(string key, string defaultValue = "")
            => Read(key) is { Kind: StoredKind.String } v ? (string)v.Value : defaultValue;

        public bool HasKey(string key) => Read(key) != null;

        public void SetInt(string key, int value) => Write(key, new StoredValue(StoredKind.Int, (long)value));

        public void SetFloat(string key, float value) => Write(key, new StoredValue(StoredKind.Float, (double)value));

        public void SetString(string key, string value) => Write(key, new StoredValue(StoredKind.String, value ?? ""));

        public void DeleteKey(string key)
        {
            ArgumentNullException.ThrowIfNull(key);
            Change(key, null);
        }

        public void DeleteAll()
        {
            Batch(() =>
            {
                _undoAll ??= new Dictionary<string, StoredValue>(_values, StringComparer.Ordinal);
                _values.Clear();
                _batch!.Clear();
            });
        }

        /// <summary>
        /// Runs <paramref name="action"/> as one player action: every set and delete inside it reaches
        /// the file in one transaction, all or none. Batches nest (an inner batch joins the outer one).
        /// If the action throws, memory goes back to what it held before and nothing is written.
        /// </summary>
        public void Batch(Action action)
        {
            ArgumentNullException.ThrowIfNull(action);
            ThrowIfDisposed();
            if (_batchDepth++ == 0)
            {
                _batch = new PendingWrites();
                _undo = new Dictionary<string, StoredValue?>(StringComparer.Ordinal);
                _undoAll = null;
            }
            bool done = false;
            try
            {
                action();
                done = true;
            }
            finally
            {
                if (--_batchDepth == 0)
                {
                    var batch = _batch!;
                    if (!done) Undo();
                    _batch = null;
                    _undo = null;
                    _undoAll = null;
                    if (done && !batch.IsEmpty) _writer.Enqueue(batch);
                }
            }
        }

        /// <summary>
        /// Waits until every write handed over so far is in the file. Throws
        /// <see cref="PreferenceStoreException"/> when the file cannot be written (the writes stay in
        /// memory and are tried again with the next one).
        /// </summary>
        public void Flush()
        {
            ThrowIfDisposed();
            _writer.Flush();
        }

        /// <summary>Saves what is still waiting (an error line says so if it cannot), then closes the file.</summary>
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            _writer.Dispose();
        }

        private StoredValue? Read(string key)
        {
            ArgumentNullException.ThrowIfNull(key);
            return _values.TryGetValue(key, out var v) ? v : null;
        }

        private void Write(string key, StoredValue value)
        {
            ArgumentNullException.ThrowIfNull(key);
            Change(key, value);
        }

        private void Change(string key, StoredValue? value)
        {
            ThrowIfDisposed();
            if (_batch == null)
            {
                Batch(() => Change(key, value));
                return;
            }
            if (_undoAll == null && !_undo!.ContainsKey(key)) _undo[key] = Read(key);
            if (value is StoredValue v) _values[key] = v;
            else _values.Remove(key);
            _batch.Set(key, value);
        }

        private void Undo()
        {
            if (_undoAll != null)
            {
                _values.Clear();
                foreach (var kv in _undoAll) _values[kv.Key] = kv.Value;
            }
            foreach (var kv in _undo!)
            {
                if (kv.Value is StoredValue v) _values[kv.Key] = v;
                else _values.Remove(kv.Key);
            }
        }

        private void ThrowIfDisposed()
        {
            if (_disposed) throw new ObjectDisposedException(nameof(PreferenceStore), $"The player data store {FilePath} is closed");
        }
    }
}

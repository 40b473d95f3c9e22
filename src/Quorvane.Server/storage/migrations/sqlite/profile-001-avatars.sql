CREATE TABLE avatars (
    player_id INTEGER PRIMARY KEY REFERENCES players(id),
    version INTEGER NOT NULL,
    png BLOB NOT NULL,
    etag TEXT NOT NULL,
    updated_at TEXT NOT NULL
);

CREATE TABLE avatars (
    player_id BIGINT PRIMARY KEY REFERENCES players(id),
    version BIGINT NOT NULL,
    png BYTEA NOT NULL,
    etag TEXT NOT NULL,
    updated_at TEXT NOT NULL
);

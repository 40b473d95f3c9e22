CREATE TABLE profile_edits (
    player_id INTEGER PRIMARY KEY REFERENCES players(id),
    edits INTEGER NOT NULL
);

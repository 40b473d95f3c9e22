CREATE TABLE cluster_terms (
    id INTEGER PRIMARY KEY CHECK (id = 1),
    term INTEGER NOT NULL,
    holder TEXT NOT NULL,
    taken_at TEXT NOT NULL
);
INSERT INTO cluster_terms (id, term, holder, taken_at) VALUES (1, 0, '', '');

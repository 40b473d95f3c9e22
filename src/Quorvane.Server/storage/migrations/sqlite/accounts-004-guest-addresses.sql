CREATE TABLE guest_addresses (
    address TEXT NOT NULL,
    day TEXT NOT NULL,
    created INTEGER NOT NULL,
    PRIMARY KEY (address, day)
);

CREATE TABLE guest_addresses (
    address TEXT NOT NULL,
    day TEXT NOT NULL,
    created BIGINT NOT NULL,
    PRIMARY KEY (address, day)
);
